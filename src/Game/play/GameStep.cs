using QuillonDrift.Level;

namespace QuillonDrift.Play;

/// <summary>What happened in the game that may change its state. Every state change is one of these.</summary>
public enum GameStep
{
    /// <summary>The map scene finished loading.</summary>
    MapLoaded,
    /// <summary>A level was chosen on the map: its play menu opens.</summary>
    PlayMenuShown,
    /// <summary>The play menu was closed without playing.</summary>
    PlayMenuHidden,
    /// <summary>The play scene started.</summary>
    LevelStarted,
    /// <summary>The grid starts moving outside a turn (the board is being shown).</summary>
    GridMoveStarted,
    /// <summary>The first grid movement was planned, or a circular level was built: the banner shows.</summary>
    GridPlanned,
    /// <summary>The level's tutorial card opens.</summary>
    TutorialShown,
    /// <summary>The banner ended without a card, or the card was closed.</summary>
    PlayStarted,
    /// <summary>The player fired a shot.</summary>
    ShotFired,
    /// <summary>The turn of the shot ended (its grid movement finished, or a wormhole took it).</summary>
    TurnEnded,
    /// <summary>The hold on play ended: nothing is being destroyed or planned any more.</summary>
    HoldEnded,
    /// <summary>The goal is met with a star: the win sequence starts.</summary>
    WinStarted,
    /// <summary>No shots left, nothing flying, nothing pending.</summary>
    OutOfMoves,
    /// <summary>The out-of-moves sequence ended with still no shots: the offer comes.</summary>
    MovesUsedUp,
    /// <summary>The offer was declined or not given.</summary>
    GameOver,
    /// <summary>The pause was asked for.</summary>
    Paused,
    /// <summary>A panel was closed, or moves were bought or earned: the short resume pause runs.</summary>
    PanelClosed,
    /// <summary>The resume pause ended.</summary>
    ResumeEnded,
    /// <summary>The win sequence shows its banner.</summary>
    WinShown,
    /// <summary>The win sequence ended: the win menu opens.</summary>
    WinMenuShown,
}
