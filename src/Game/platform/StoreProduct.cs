using QuillonDrift.Localization;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

/// <summary>A product as the store knows it.</summary>
public sealed class StoreProduct
{
    public required string id { get; init; }
    public required string storeSpecificId { get; init; }
    public bool availableToPurchase { get; init; } = true;
    public decimal localizedPrice { get; init; }
    public string localizedPriceString { get; init; } = "";
    /// <summary>What the confirmation says the pack holds; filled in by the game before a purchase.</summary>
    public string title { get; set; } = "";
    public int coins { get; set; }
}
