using QuillonDrift.Localization;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

/// <summary>The store: registered consumable products and purchases reported to a listener.</summary>
public interface IStore
{
    void Initialize(IStoreListener listener, IReadOnlyList<string> productIds);
    StoreProduct? Find(string productId);
    void InitiatePurchase(StoreProduct product);
    bool IsInitialized { get; }
}
