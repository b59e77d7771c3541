namespace QuillonDrift.Level;

/// <summary>How an overlay picture combines with the bubble's own sprite.</summary>
public enum OverlayMode
{
    /// <summary>The bubble's sprite is hidden; only the overlay shows.</summary>
    Replace = 0,
    /// <summary>Drawn 20 sorting steps above the bubble.</summary>
    Apply = 1,
    /// <summary>Drawn 20 sorting steps below the bubble.</summary>
    Behind = 2,
}
