/*
 * Looks up one object by name under its parent on each enable and deactivates it if active; a
 * missing parent, no match or its own object is skipped.
 */
using QuillonDrift.Localization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Progress;

namespace QuillonDrift.UI;

/// <summary>Hides the named sibling when its own object is shown.</summary>
public sealed class HidesOnShow : Component
{
    internal string other = "";

    protected override void OnEnable()
    {
        var parent = gameObject.parentObject;
        var o = parent?.FindDeep(other);
        if (o is not null && o != gameObject && o.activeSelf) o.SetActive(false);
    }
}
