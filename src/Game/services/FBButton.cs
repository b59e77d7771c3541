using System.Collections;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;
using QuillonDrift.Play;

namespace QuillonDrift.Services;

/// <summary>Shows its button only when the logged-in state equals <see cref="showIfLogged"/>.</summary>
public sealed class FBButton : Component
{
    internal bool showIfLogged;
    internal GameObject? button;

    protected override void OnEnable() => Refresh();

    // Made in code, the button is set after the component wakes: look again before the first frame.
    protected override void Start() => Refresh();

    public void Login() => Refresh();
    public void LogOut() => Refresh();

    public void Refresh()
    {
        var b = button ?? gameObject;
        bool show = ServicePlatform.Social.IsLoggedIn == showIfLogged;
        if (b.activeSelf != show) b.SetActive(show);
    }
}
