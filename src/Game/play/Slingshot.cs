using QuillonDrift.Engine;

namespace QuillonDrift.Play;

/// <summary>The launcher's own animation state ("animState": 1 drawn, 0 at rest).</summary>
public sealed class Slingshot : SingletonComponent<Slingshot>
{
    internal int animState;

    public void ChangeSlingshotState(int state) => animState = 1;
    public void Stop() => animState = 0;
}
