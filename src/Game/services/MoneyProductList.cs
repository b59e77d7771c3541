/*
 * Root object of the product-list JSON; IAPHelper.Parse rejects null or empty products.
 */
using System.Globalization;
using System.Text.Json;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;

namespace QuillonDrift.Services.IAP;

public sealed class MoneyProductList
{
    public MoneyProduct[]? products { get; set; }
}
