/*
 * Filled from JSON; IAPHelper.Parse rejects an empty id or a qty outside 0 to 1,000,000, and the
 * store's text later replaces price.
 */
using System.Globalization;
using System.Text.Json;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;

namespace QuillonDrift.Services.IAP;

/// <summary>One coin pack of the product list.</summary>
public sealed class MoneyProduct
{
    public string? productId { get; set; }
    public string? title { get; set; }
    public int qty { get; set; }
    public string? price { get; set; }
}
