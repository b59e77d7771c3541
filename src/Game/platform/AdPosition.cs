/*
 * Names the screen edge that a HouseBanner is created for and reports back.
 */
using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

public enum AdPosition { Top, Bottom }
