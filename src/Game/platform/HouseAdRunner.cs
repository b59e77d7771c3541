using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

/// <summary>Runs the house adverts' timers and owns their pictures.</summary>
public sealed class HouseAdRunner : Component
{
    internal HouseAds ads = null!;
    internal HouseAdViews views = null!;

    protected override void Awake() => views = new HouseAdViews();

    protected override void Update()
    {
        ads.Tick();
        views.Tick();
    }
}
