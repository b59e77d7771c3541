/*
 * Gives IStoreListener.OnInitializeFailed its cause; PurchasingUnavailable is zero, so an unset
 * value reads as that.
 */
using QuillonDrift.Localization;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

public enum InitializationFailureReason { PurchasingUnavailable, NoProductsAvailable, AppNotKnown }
