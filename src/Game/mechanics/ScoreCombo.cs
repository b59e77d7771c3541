using QuillonDrift.Engine;

namespace QuillonDrift.Mechanics;

/// <summary>The combo popup. (Being written with the effects.)</summary>
public sealed class ScoreCombo : Component
{
    public int comboScoreToBeAdded;
}
