namespace QuillonDrift.Engine;

/// <summary>
/// What both hosts share: the frame order and the start of a fresh world.
/// input → physics steps → frame callbacks → sequences → tweens → late callbacks →
/// drawing → end-of-frame sequences → destruction (and a pending scene load).
/// </summary>
public abstract class HostBase : IDisposable
{
    private DrawList current = new();
    private DrawList previous = new();
    private bool hasPrevious;

    /// <summary>The paint of the last frame.</summary>
    public DrawList LastDrawList => current;

    /// <summary>Frames whose paint equalled the frame before (the window skips redrawing them).</summary>
    public long UnchangedFrames { get; private set; }
    public long Frames { get; private set; }

    protected HostBase(int seed)
    {
        World.Reset(seed);
    }

    /// <summary>Registers the scenes (and anything else global) and loads the first scene.</summary>
    public void Boot(Action setup, string firstScene)
    {
        setup();
        SceneManager.LoadSceneNow(firstScene);
    }

    /// <summary>Runs one frame of <paramref name="dt"/> seconds with the given input.</summary>
    protected void RunFrame(float dt, InputFrame input)
    {
        Input.SetFrame(input);
        World.BeginFrame(dt);
        (previous, current) = (current, previous);
        Renderer.Collect(current);
        bool unchanged = hasPrevious && current.ContentEquals(previous);
        hasPrevious = true;
        Frames++;
        if (unchanged) UnchangedFrames++;
        Present(current, unchanged);
        World.EndFrame();
    }

    /// <summary>Shows the frame. <paramref name="unchanged"/> says it equals the one shown before.</summary>
    protected abstract void Present(DrawList list, bool unchanged);

    public virtual void Dispose()
    {
        World.ApplicationQuit();
        GC.SuppressFinalize(this);
    }
}
