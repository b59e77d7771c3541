using System.Collections;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Play;
using QuillonDrift.UI;

namespace QuillonDrift.Progress;

/// <summary>A tiny stand-in for an animation controller: named triggers, with a little bounce on "idle".</summary>
public sealed class TriggerAnim : Component
{
    private string lastTrigger = "";
    private int triggerCount;
    public readonly Dictionary<string, int> parameters = new();

    public void SetTrigger(string name)
    {
        lastTrigger = name;
        triggerCount++;
        if (name == "idle" && gameObject.activeInHierarchy && Tween.Count(gameObject, TweenKind.Punch) == 0)
            Tween.PunchScale(gameObject, new Vector3(0.12f, -0.1f, 0f), 0.5f);
    }

    public void SetInteger(string name, int value) => parameters[name] = value;
}
