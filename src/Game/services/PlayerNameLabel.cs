/*
 * Compares the label with FacebookManager.userName each frame and writes only on a difference, so
 * a changed name appears without an event.
 */
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;
using QuillonDrift.UI;

namespace QuillonDrift.Services;

/// <summary>Shows the logged-in player's first name.</summary>
public sealed class PlayerNameLabel : Component
{
    internal Label? label;

    protected override void Update()
    {
        if (label is not null && label.text != FacebookManager.userName) label.text = FacebookManager.userName;
    }
}
