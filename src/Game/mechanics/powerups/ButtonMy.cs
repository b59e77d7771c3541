/*
 * Turns a tap or click near its object into a swap request to the launcher. Update reads the first
 * touch if there is one, else the left mouse button, and drops presses outside the radius or over
 * the interface. OnPress then calls Launcher.ChangeBoost, but only while the game is in the
 * Playing state.
 */
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.Mechanics;

/// <summary>A press on a scene object (not an interface element): the "Change" swap button.</summary>
public sealed class ButtonMy : Component
{
    /// <summary>Presses within this distance of the object count (world units).</summary>
    internal float radius = 0.4f;

    protected override void Update()
    {
        bool pressed;
        Vector2 screen;
        if (Input.touchSupported && Input.touchCount > 0)
        {
            var t = Input.GetTouch(0);
            pressed = t.phase == TouchPhase.Began;
            screen = t.position;
        }
        else
        {
            pressed = Input.GetMouseButtonDown(0);
            screen = Input.mousePosition;
        }
        // The distance test comes first, so the interface check and its log line concern only
        // presses that would have hit this object.
        if (!pressed || !Hits(screen)) return;
        if (Input.IsPointerOverUI(screen))
        {
            Log.Info($"{gameObject.name}: press over the interface ignored");
            return;
        }
        OnPress();
    }

    public bool Hits(Vector2 screen)
    {
        var cam = Camera.main;
        if (cam is null) return false;
        var w = cam.ScreenToWorldPoint(screen);
        return Vector2.Distance(w, gameObject.position2) <= radius;
    }

    public void OnPress()
    {
        if (mainscript.GetCurrentGameStatus() != GameState.Playing) return;
        mainscript.Instance?.Launcher.ChangeBoost();
    }
}
