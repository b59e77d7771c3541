using QuillonDrift.Engine;

namespace QuillonDrift.UI;

/// <summary>The kinds of sound in the bank: clips of one family share a loudness and a length range.</summary>
public enum SoundFamily { Click, Pop, Combo, Swish, Coin, Fanfare, Effect, Voice, Applause, Music }
