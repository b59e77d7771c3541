using System.Globalization;
using System.Numerics;
using QuillonDrift.Engine;

namespace QuillonDrift.Progress;

/// <summary>One level node of the map: its number, its stars and its lock.</summary>
public sealed class MapLevel : Component
{
    internal int Number;
    internal bool IsLocked;
    internal int StarsCount;
    internal GameObject? Lock;
    /// <summary>Where the hero stands for this node, a point of the road.</summary>
    internal Vector2 PathPivot;
    /// <summary>A scene to open on arrival instead of the play menu; empty for the game's levels.</summary>
    public string SceneName { get; } = "";
    internal string? LevelScene;
    internal GameObject? StarsHoster, Star1, Star2, Star3;
    internal GameObject? SolidStarsHoster, SolidStars0, SolidStars1, SolidStars2, SolidStars3;
    private float OverScale = 1.05f;
    private float ClickScale = 0.95f;
    /// <summary>Radius of the node in map units, for the pointer.</summary>
    internal float Radius = 0.5f;

    private Vector3 restScale = Vector3.One;
    private bool over, pressed;

    protected override void Awake() => restScale = gameObject.localScale;

    public void UpdateState(int starsCount, bool isLocked)
    {
        StarsCount = starsCount;
        IsLocked = isLocked;
        UpdateStars(isLocked ? 0 : starsCount);
        Lock?.SetActive(isLocked);
    }

    public void UpdateStars(int starsCount)
    {
        Star1?.SetActive(starsCount > 0);
        Star2?.SetActive(starsCount > 1);
        Star3?.SetActive(starsCount > 2);
        SolidStars0?.SetActive(starsCount == 0);
        SolidStars1?.SetActive(starsCount == 1);
        SolidStars2?.SetActive(starsCount == 2);
        SolidStars3?.SetActive(starsCount == 3);
    }

    public void UpdateStarsType(StarsType type)
    {
        StarsHoster?.SetActive(type == StarsType.Separated);
        SolidStarsHoster?.SetActive(type == StarsType.Solid);
    }

    public bool Contains(Vector2 world) => Vector2.Distance(world, gameObject.position2) <= Radius * MathF.Max(restScale.X, 0.01f);

    /// <summary>Pointer feedback: a little bigger under the pointer, a little smaller while pressed.</summary>
    internal void Hover(bool isOver, bool isPressed)
    {
        if (isOver == over && isPressed == pressed) return;
        over = isOver; pressed = isPressed;
        gameObject.localScale = pressed && over ? restScale * ClickScale : over ? restScale * OverScale : restScale;
    }

    /// <summary>The node was tapped (Algorithm of choosing a node).</summary>
    public void Clicked()
    {
        var map = LevelsMap.Instance;
        if (map is null || !map.GetIsClickEnabled()) return;
        over = pressed = false;
        gameObject.localScale = restScale;
        QuillonDrift.UI.SoundBase.Instance?.PlaySound(QuillonDrift.UI.SoundBase.Instance.click);
        // A locked level answers with a little shake, so the tap is not lost on the player.
        if (IsLocked && Tween.Count(gameObject, TweenKind.Punch) == 0) Tween.PunchScale(gameObject, new Vector3(0.18f, 0.18f, 0f), 0.35f);
        map.Select(this);
    }
}
