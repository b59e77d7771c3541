using QuillonDrift.Localization;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.UI;

namespace QuillonDrift.Platform;

/// <summary>
/// The interface layer of the services: above every scene's own interface, kept across
/// scene changes. House adverts, service dialogs and short notes live here.
/// </summary>
public static class ServiceCanvas
{
    public const string Name = "ServiceCanvas";
    private sealed class Values { public Canvas? canvas; public Label? note; public float noteUntil; public int closedFrame = -1; }
    private static Values V => Run.Values<Values>();
    private static Canvas? canvas { get => V.canvas; set => V.canvas = value; }
    private static Label? note { get => V.note; set => V.note = value; }
    private static float noteUntil { get => V.noteUntil; set => V.noteUntil = value; }

    /// <summary>The layer's root object, made on first use.</summary>
    public static GameObject Layer()
    {
        if (canvas is { IsAlive: true }) return canvas.gameObject;
        canvas = UIFactory.CreateCanvas(Name, 500);
        GameObject.DontDestroyOnLoad(canvas.gameObject);
        canvas.gameObject.AddComponent<ServiceCanvasTicker>();
        ScreenNote.Shown -= OnNote;
        ScreenNote.Shown += OnNote;
        return canvas.gameObject;
    }

    /// <summary>
    /// A service dialog is open, or closed during this frame: Enter and Escape are its own, and
    /// the menus and the game leave them alone.
    /// </summary>
    public static bool HasModal
    {
        get
        {
            if (V.closedFrame == Time.frameCount) return true;
            if (canvas is not { IsAlive: true } c) return false;
            // Asked every frame by the menus: no enumerator, no allocation.
            var children = c.gameObject.Children;
            for (int i = 0; i < children.Count; i++)
                if (children[i] is { IsAlive: true, activeSelf: true } child && child.name != "HouseBanner") return true;
            return false;
        }
    }

    /// <summary>A service dialog went away this frame (its key press must not fall through).</summary>
    public static void ModalClosed() => V.closedFrame = Time.frameCount;

    /// <summary>Makes sure the canvas exists, so notes raised before any dialog still show.</summary>
    public static void Ensure() => Layer();

    private static void OnNote(string text)
    {
        Ensure();
        if (note is not { IsAlive: true })
        {
            // Its own canvas above the dialogs: a note can follow a dialog's button.
            var notes = UIFactory.CreateCanvas("ServiceNotes", 600);
            GameObject.DontDestroyOnLoad(notes.gameObject);
            var root = notes.gameObject;
            var bg = UIFactory.CreateImage(root, "ScreenNote", Color.FromHex(0x0D1430).WithAlpha(0.92f), new Vector2(0.5f, 0.5f), new Vector2(0, -110), new Vector2(440, 56));
            bg.cornerRadius = 28;
            bg.raycastTarget = false;
            note = UIFactory.CreateLabel(bg.gameObject, "Text", "", DialogLook.Centre, Vector2.Zero, new Vector2(400, 40), 22, Color.white);
        }
        note.text = Lang.T(text);
        note.gameObject.Parent!.SetActive(true);
        noteUntil = Time.time + 2.5f;
    }

    internal static void Tick()
    {
        if (note is { IsAlive: true } && Time.time >= noteUntil && note.gameObject.Parent!.activeSelf)
            note.gameObject.Parent!.SetActive(false);
    }

    /// <summary>The note on screen now, or null.</summary>
    public static string? VisibleNote => note is { IsAlive: true } && note.gameObject.Parent!.activeSelf ? note.text : null;
}
