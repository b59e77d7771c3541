/*
 * Looks a panel up by name, first below the canvas and then through GameObject.Find, so callers
 * need no reference to it.
 */
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;
using QuillonDrift.Play;

namespace QuillonDrift.Services;

/// <summary>Hides a menu panel by name, wherever the scene keeps it.</summary>
public static class MenuPanels
{
    public static void Hide(string name)
    {
        var go = GameObject.Find(SceneNames.Canvas)?.FindDeep(name) ?? GameObject.Find(name);
        if (go is null || !go.activeSelf) return;
        // A Panel does its own hiding; an object without that component is simply deactivated.
        if (go.GetComponent<Panel>() is { } p) p.Hide();
        else go.SetActive(false);
    }

    public static bool IsShown(string name)
    {
        var go = GameObject.Find(SceneNames.Canvas)?.FindDeep(name) ?? GameObject.Find(name);
        return go is { activeInHierarchy: true };
    }
}
