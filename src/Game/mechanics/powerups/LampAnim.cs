/*
 * Answers the "Play" trigger with a short punch of the object's scale; other triggers are only
 * remembered.
 */
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.UI;

namespace QuillonDrift.Mechanics;

/// <summary>The lamp's little animation: a "Play" trigger makes it jump and shine.</summary>
public sealed class LampAnim : Component
{
    private string lastTrigger = "";
    private int plays;

    public void SetTrigger(string name)
    {
        lastTrigger = name;
        if (name != "Play") return;
        plays++;
        // A punch that is still running is left to finish, so quick triggers do not pile up.
        if (gameObject.activeInHierarchy && Tween.Count(gameObject, TweenKind.Punch) == 0)
            Tween.PunchScale(gameObject, new Vector3(0.25f, 0.25f, 0f), 0.45f);
    }
}
