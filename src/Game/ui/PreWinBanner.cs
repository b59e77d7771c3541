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

/// <summary>The banner before the win menu; its end opens the win menu.</summary>
public sealed class PreWinBanner : Component
{
    public void Stop()
    {
        GameEvent.Instance?.Fire(GameStep.WinMenuShown);
    }
}
