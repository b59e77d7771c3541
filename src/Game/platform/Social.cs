/*
 * Passes each frame's keys to the login dialog, with back tried before Return and both before
 * typed text.
 */
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

internal sealed class LoginDialogInput : Component
{
    internal LoginDialog dialog = null!;
    private int openedFrame = -1;

    protected override void Awake() => openedFrame = Time.frameCount;

    protected override void Update()
    {
        // Skips the opening frame, so the key press that opened the dialog cannot also answer it.
        if (Time.frameCount <= openedFrame) return;
        if (Input.UIBackPressed) { dialog.Cancel(); return; }
        if (Input.GetUIKeyDown(KeyCode.Return)) { dialog.Confirm(); return; }
        dialog.Type(Input.inputString, Input.GetUIKeyDown(KeyCode.Backspace));
        dialog.Tick();
    }
}
