/*
 * Passes the scene name it is given straight to the scene manager, so the name bound to a button
 * must be one the manager knows.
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

/// <summary>Loads a scene by name (bound to buttons).</summary>
public sealed class ChangeScene : Component
{
    public void GoToScene(string name) => SceneManager.LoadScene(name);
}
