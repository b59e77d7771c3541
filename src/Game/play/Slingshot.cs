using QuillonDrift.Engine;

namespace QuillonDrift.Play;

/// <summary>The launcher's own animation state ("animState": 1 drawn, 0 at rest).</summary>
public sealed class Slingshot : Component
{
    public static Slingshot? Instance;
    public int animState;

    protected override void Awake()
    {
        if (Instance is not null && Instance != this && Instance.IsAlive)
        {
            Destroy(this);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ChangeSlingshotState(int state) => animState = 1;
    public void Stop() => animState = 0;
}
