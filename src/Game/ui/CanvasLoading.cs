/*
 * Keeps its object's first child as the overlay, which the static Show switches on without the
 * caller needing a reference.
 */
using QuillonDrift.Localization;
using System.Collections;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using QuillonDrift.Progress;

namespace QuillonDrift.UI;

/// <summary>The loading overlay shown just before a scene loads.</summary>
public sealed class CanvasLoading : SingletonComponent<CanvasLoading>
{
    private GameObject? Loading;

    protected override void OnAwake()
    {
        if (gameObject.Children.Count > 0) Loading = gameObject.Children[0];
    }

    public static void Show()
    {
        // Does nothing when no living instance exists or the object had no child on waking.
        if (Instance is { IsAlive: true, Loading: { } l }) l.SetActive(true);
    }
}
