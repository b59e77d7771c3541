/*
 * Names the two advert kinds between which AdsEvents.ShowAdByType chooses when called.
 */
using System.Collections;
using System.Globalization;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;
using QuillonDrift.Play;

namespace QuillonDrift.Services;

public enum AdType { InterstitialAd = 0, RewardedVideoAd = 1 }
