using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Progress;
using QuillonDrift.UI;

namespace QuillonDrift.Mechanics;

/// <summary>A HUD button that sells one boost for coins.</summary>
public sealed class Boost : Component
{
    internal BoostType boostType;
    /// <summary>Shown while the boost is active.</summary>
    internal GameObject? check;
    internal int price = 5;
    internal string title = "";
    internal string description = "";
    private bool listening;

    protected override void OnEnable()
    {
        DisableCheck();
        CheckBoost();
    }

    protected override void OnDisable() => StopListening();
    protected override void OnDestroy() => StopListening();

    protected override void Update()
    {
        // The level-long boosts end with the level (the flags are reset then).
        if (boostType != BoostType.ColorBallBoost && check is not null && check.activeSelf && !IsFlagSet(boostType))
            check.SetActive(false);
    }

    private static bool IsFlagSet(BoostType t) => t switch
    {
        BoostType.ExtraSwitchBallsBoost => BoostVariables.ExtraSwitchBallsBoost,
        BoostType.AimBoost => BoostVariables.AimBoost,
        _ => false,
    };

    /// <summary>Shows the check of a level-long boost that is on.</summary>
    public void CheckBoost()
    {
        if (check is not null && boostType != BoostType.ColorBallBoost && IsFlagSet(boostType)) check.SetActive(true);
    }

    public void DisableCheck()
    {
        check?.SetActive(false);
        StopListening();
    }

    private void StopListening()
    {
        if (!listening) return;
        Ball.OnThrew -= DisableCheck;
        listening = false;
    }

    public void OnClickBoost() => SetBoost((int)boostType);

    private static Ball? LauncherBall() => mainscript.Instance?.boxCatapult?.GetComponent<Square>()?.Busy;

    /// <summary>The offer may open: the right moment, not already active, and a plain bubble in the launcher.</summary>
    public bool CanOffer()
    {
        var state = mainscript.GetCurrentGameStatus();
        if (state != GameState.Playing && state != GameState.PlayMenu) return false;
        if (check is not null && check.activeSelf) return false;
        var b = LauncherBall();
        if (b is not null && b.PowerUp != Powerups.NONE) return false;
        // The multicolour boost needs a bubble to paint.
        if (boostType == BoostType.ColorBallBoost && (b is null || b.colorBoost)) return false;
        return true;
    }

    /// <summary>A click: asks the player to buy boost <paramref name="n"/>.</summary>
    public void SetBoost(int n)
    {
        if (!CanOffer()) return;
        var sb = SoundBase.Instance;
        sb?.PlaySound(sb.click);
        // The menus' boost shop when the scene has one; the HUD's own small offer otherwise.
        if (MenuManager.Instance?.MenuBoostShop?.GetComponent<BoostShop>() is { } shop) shop.SetBoost(boostType, price => BuyBoost(price));
        else BoostOffer.Instance?.Show(this);
    }

    /// <summary>Pays for the boost and applies it; false (nothing spent, nothing applied) without enough coins.</summary>
    public bool BuyBoost(int cost)
    {
        if (!CanOffer()) return false;
        var profile = InitScript.Instance;
        // The spending plays the coins sound.
        if (profile is null || !profile.SpendGems(cost)) return false;
        if (MenuManager.Instance is { MenuPurchased: not null } menus) menus.ShowPurchased(boostType);
        else BoostOffer.Instance?.ShowPurchased();
        SpendBoost((int)boostType);
        return true;
    }

    /// <summary>Applies boost <paramref name="n"/>.</summary>
    public void SpendBoost(int n)
    {
        if (InitScript.Instance is { } profile) profile.BoostActivated = true;
        var ms = mainscript.Instance;
        switch ((BoostType)n)
        {
            case BoostType.ExtraSwitchBallsBoost:
                BoostVariables.ExtraSwitchBallsBoost = true;
                break;
            case BoostType.ColorBallBoost:
                LauncherBall()?.SetBoost(BoostType.ColorBallBoost);
                break;
            case BoostType.AimBoost:
                BoostVariables.AimBoost = true;
                ms?.boxCatapult?.GetComponent<Square>()?.CheckAimBoost();
                break;
        }
        check?.SetActive(true);
        if ((BoostType)n == BoostType.ColorBallBoost && !listening)
        {
            Ball.OnThrew += DisableCheck;
            listening = true;
        }
    }
}
