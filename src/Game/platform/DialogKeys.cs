using QuillonDrift.Localization;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Engine;

namespace QuillonDrift.Platform;

/// <summary>Enter confirms and Escape cancels a service dialog.</summary>
public sealed class DialogKeys : Component
{
    private Action? ok, cancel;
    private int shownFrame;

    public void Bind(Action onOk, Action onCancel)
    {
        ok = onOk;
        cancel = onCancel;
        shownFrame = Time.frameCount;
    }

    protected override void Update()
    {
        // Not the key press that opened the dialog.
        if (Time.frameCount <= shownFrame) return;
        if (Input.UIBackPressed) cancel?.Invoke();
        else if (Input.GetUIKeyDown(KeyCode.Return)) ok?.Invoke();
    }
}
