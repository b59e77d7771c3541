using QuillonDrift.Engine;

namespace QuillonDrift.Play;

/// <summary>The thrower character beside the launcher; its animation state follows shots and turn results.</summary>
public sealed class CharAnim : Component
{
    public int animState;
    public void Stop() => animState = 0;
    public void playPelkoAnimation(int n) => animState = n;
}
