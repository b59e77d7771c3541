using System.Globalization;
using System.Text.Json;
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Editor;

/// <summary>One of the player's levels: its number (the file's name) and the name the player gave it.</summary>
public sealed record PlayerLevel(int Number, string Name)
{
    public string Title => Name.Length > 0 ? Name : QuillonDrift.Localization.Lang.F("My level {0}", Number);
}
