/*
 * Walks the canvas hierarchy twice over: UIEvents to find what lies under the pointer, UICollector
 * to paint. Both go depth first, parents before children, so the last match in the hit test is the
 * element painted last. ProcessFrame takes that hit, looks up its ancestors for a button or
 * slider, and carries hover, press and drag from frame to frame in state held by Run. Switched-off
 * objects and fully faded panels are skipped with their whole subtree in both walks.
 */
using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>
/// The pointer against the interface: which element is on top under a point, and once a
/// frame the press / release / hover of buttons and sliders.
/// </summary>
public static class UIEvents
{
    private sealed class State
    {
        public readonly List<Canvas> roots = new();
        /// <summary>
        /// Starts at -1 so that a frame numbered 0 is not taken as already processed.
        /// </summary>
        public int processedFrame = -1;
        public GameObject? bestHit;
        public Button? hovered, pressed;
        public Slider? dragging;
    }
    private static State S => Run.Values<State>();

    private static List<Canvas> roots => S.roots;
    private static int processedFrame { get => S.processedFrame; set => S.processedFrame = value; }
    private static GameObject? bestHit { get => S.bestHit; set => S.bestHit = value; }

    internal static Button? Hovered { get => S.hovered; private set => S.hovered = value; }
    internal static Button? Pressed { get => S.pressed; private set => S.pressed = value; }
    internal static bool AnyPressed => Pressed is not null;
    private static Slider? dragging { get => S.dragging; set => S.dragging = value; }

    /// <summary>The hook behind <see cref="Input.IsPointerOverUI()"/>: over any element that counts for the pointer, or the developer panel.</summary>
    public static bool IsPointerOver(Vector2 screenPoint) => RaycastObject(screenPoint) is not null || DevPanel.Contains(screenPoint);

    /// <summary>The topmost object under the reference-screen point (origin bottom-left) with a pointer target, or null.</summary>
    public static GameObject? RaycastObject(Vector2 screenPoint)
    {
        // Walk reports through this shared field, so it is cleared before the search and again
        // after, leaving no reference to the object.
        bestHit = null;
        Canvas.RootsInOrder(roots);
        foreach (var c in roots) Walk(c.gameObject, c, screenPoint);
        var hit = bestHit;
        bestHit = null;
        return hit;
    }

    private static void Walk(GameObject go, Canvas canvas, Vector2 p)
    {
        if (!go.activeSelf || go.IsDestroyedOrPending) return;
        var comps = go.Components;
        bool targetHere = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Returning here drops the children as well as this object, whatever components were
            // already looked at.
            if (c is CanvasGroup { enabled: true, blocksRaycasts: false }) return;
            if (c is Panel { enabled: true } panel && panel.CurrentAlpha <= 0f) return;
            if ((c is UIGraphic { enabled: true, raycastTarget: true }) || (c is Button { enabled: true })) targetHere = true;
        }
        // Overwrites any earlier hit, since later objects are painted on top. Children are tested
        // even when the point misses this rectangle, because they may reach outside it.
        if (targetHere && go.GetComponent<UIRect>() is { } r && r.GetScreenRect(canvas).Contains(p)) bestHit = go;
        var kids = go.Children;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i], canvas, p);
    }

    private static T? HandlerFor<T>(GameObject? hit) where T : Component
    {
        // The object hit may be only a piece of a control, such as an image inside a button, so
        // the search climbs through its parents. The root canvas is itself checked before the
        // climb stops.
        for (var p = hit; p is not null; p = p.Parent)
        {
            var h = p.GetComponent<T>();
            if (h is not null) return h;
            if (p.GetComponent<Canvas>() is { IsRootCanvas: true }) break;
        }
        return null;
    }

    /// <summary>Runs the pointer against buttons and sliders once per frame (canvases call it from their frame callback).</summary>
    public static void ProcessFrame()
    {
        // Several canvases may call this in one frame; only the first call does the work, so a
        // click cannot fire twice.
        if (processedFrame == Time.frameCount) return;
        processedFrame = Time.frameCount;

        var p = Input.mousePosition;
        var hit = RaycastObject(p);
        var overButton = HandlerFor<Button>(hit);
        Hovered = overButton is not null && overButton.IsInteractable() ? overButton : null;

        if (Input.GetMouseButtonDown(0))
        {
            Pressed = Hovered;
            var slider = HandlerFor<Slider>(hit);
            dragging = slider is { interactable: true, isActiveAndEnabled: true } ? slider : null;
        }
        // A drag depends on the slider grabbed at the press, not on the current hit, so it goes on
        // when the pointer leaves the bar. It runs before the release check, so the release
        // position still counts.
        if (dragging is not null)
        {
            if (dragging.isActiveAndEnabled) dragging.DragTo(p.X);
            else dragging = null;
        }
        if (Input.GetMouseButtonUp(0))
        {
            var pressed = Pressed;
            // Cleared before Act, so the click's listeners already see no button pressed.
            Pressed = null;
            dragging = null;
            // A click needs the release over the button that took the press; sliding off before
            // letting go cancels it.
            if (pressed is not null && pressed == Hovered && pressed.IsInteractable()) pressed.Act();
        }
        else if (!Input.GetMouseButton(0) && !Input.GetMouseButtonDown(0))
        {
            // The release was missed (the object went away mid-press): forget the press.
            Pressed = null;
            dragging = null;
        }
    }
}

/// <summary>Paints every root canvas, in order, depth first in hierarchy order.</summary>
internal static class UICollector
{
    private static readonly List<Canvas> roots = new();

    public static void Collect(DrawList list)
    {
        Canvas.RootsInOrder(roots);
        foreach (var c in roots) Draw(c.gameObject, c, 1f, list);
        // Emptied so that the static list does not keep canvases alive between paints.
        roots.Clear();
    }

    private static void Draw(GameObject go, Canvas canvas, float alpha, DrawList list)
    {
        if (!go.activeSelf || go.destroyed) return;
        var comps = go.Components;
        // The tint colours only this object's own graphics and starts white again for each child,
        // while alpha is passed down and multiplies: 0.5 inside 0.5 paints at 0.25.
        Color tint = Color.white;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CanvasGroup { enabled: true } g) alpha *= g.alpha;
            else if (c is Panel { enabled: true } p) alpha *= p.CurrentAlpha;
            else if (c is Button { enabled: true } b) tint = b.CurrentTint;
        }
        if (alpha <= 0f) return;
        var ctx = new UIDrawContext(canvas, alpha, tint);
        // A second pass, so a fade or tint applies wherever its component stands in the list
        // relative to the graphics.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIGraphic { enabled: true } gr) gr.Emit(list, ctx);
        var kids = go.Children;
        for (int i = 0; i < kids.Count; i++) Draw(kids[i], canvas, alpha, list);
    }
}
