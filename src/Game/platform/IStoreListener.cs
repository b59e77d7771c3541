/*
 * Receives what IStore reports: the listener is handed over in IStore.Initialize, and setup and
 * purchase outcomes come back through it.
 */
using QuillonDrift.Localization;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

/// <summary>What the game hears back from the store.</summary>
public interface IStoreListener
{
    void OnInitialized();
    void OnInitializeFailed(InitializationFailureReason reason);
    /// <summary>
    /// Unlike the other callbacks, this one answers the store through its result.
    /// </summary>
    PurchaseProcessingResult ProcessPurchase(StoreProduct product);
    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason);
}
