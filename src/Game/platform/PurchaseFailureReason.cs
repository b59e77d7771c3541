/*
 * Lists the reasons a purchase can fail, with Unknown for a cause not named here.
 */
using QuillonDrift.Localization;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

public enum PurchaseFailureReason { PurchasingUnavailable, ExistingPurchasePending, ProductUnavailable, SignatureInvalid, UserCancelled, PaymentDeclined, DuplicateTransaction, Unknown }
