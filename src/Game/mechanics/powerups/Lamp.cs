/*
 * Charges a HUD lamp from destroyed bubbles and spends the full charge on the bubble in the
 * launcher. While enabled it listens to Ball.OnDestroy, and Fill counts matching bubbles up to 15,
 * then lights the lamp. A click that passes the checks in OnClick starts the bolt and the leap of
 * the fill picture, and ApplyPower gives the power-up to the launcher and empties the lamp. Update
 * switches off a lamp whose power-up the level does not grant.
 */
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.UI;

namespace QuillonDrift.Mechanics;

/// <summary>
/// A power-up lamp on the HUD: every destroyed bubble of its colour charges it by one
/// fifteenth; a full lamp gives the launcher bubble its power-up.
/// </summary>
public sealed class Lamp : Component
{
    public const int ChargesToFill = 15;

    internal UIImage? fillRect;
    internal ItemColor colorLamp;
    internal GameObject? light;
    internal Powerups powerup;
    internal LampAnim? anim;
    private GameObject? lightningEffect;
    private Ball? ball;
    private ItemColor clickedLampColor;
    /// <summary>Bubbles of the lamp's colour counted so far (full at 15).</summary>
    internal int charge;
    private Vector2 fillHome;
    private bool flying;

    /// <summary>
    /// The cast avoids whole-number division: 6 charges give 0.4, not 0.
    /// </summary>
    public float fill => charge / (float)ChargesToFill;
    public bool IsFull => charge >= ChargesToFill;

    protected override void Awake()
    {
        charge = 0;
        ShowFill();
        light?.SetActive(false);
        lightningEffect?.SetActive(false);
        if (colorLamp == 0) Log.Info("lamp's color not defined");
    }

    /// <summary>
    /// The event is reached through the Ball type and outlives this lamp, so each subscription
    /// needs its matching removal; a lamp that is switched off counts nothing.
    /// </summary>
    protected override void OnEnable() => Ball.OnDestroy += Fill;
    protected override void OnDisable() => Ball.OnDestroy -= Fill;

    private void ShowFill()
    {
        if (fillRect is not null) fillRect.fillAmount = fill;
    }

    /// <summary>A bubble of <paramref name="color"/> was destroyed.</summary>
    public void Fill(ItemColor color)
    {
        // Bubbles beyond the fifteenth are ignored, so the sound and light of a full lamp come
        // once per filling.
        if (color != colorLamp || IsFull) return;
        var state = mainscript.GetCurrentGameStatus();
        if (state != GameState.Playing && state != GameState.BlockedGame) return;
        charge++;
        ShowFill();
        if (!IsFull) return;
        var sb = SoundBase.Instance;
        sb?.PlaySound(sb.powerup_fill);
        anim?.SetTrigger("Play");
        light?.SetActive(true);
    }

    /// <summary>Is the power-up offered in this level (an amount above 0 on the POWERUPS line)?</summary>
    public static bool Granted(Powerups p)
    {
        // The level's amounts start at power-up value 1: value 1 reads entry 0, while value 0
        // gives -1 and counts as not granted, as does a value past the end of the array.
        int i = (int)p - 1;
        return i >= 0 && i < LevelData.powerups.Length && LevelData.powerups[i] > 0;
    }

    protected override void Update()
    {
        if (!Granted(powerup))
        {
            gameObject.SetActive(false);
            return;
        }
        // A full lamp jumps now and then as a reminder: one chance in 100 per frame, so about
        // every 1.7 s at 60 frames per second.
        if (IsFull && GameRandom.Range(0, 100) == 0) anim?.SetTrigger("Play");
    }

    public void OnClick()
    {
        var ms = mainscript.Instance;
        ball = ms?.boxCatapult?.GetComponent<Square>()?.Busy;
        clickedLampColor = colorLamp;
        if (ball is null || !IsFull || mainscript.GetCurrentGameStatus() != GameState.Playing) return;
        // A bubble that already has a power-up or the colour boost refuses another, and the lamp
        // keeps its charge.
        if (ball.PowerUp != Powerups.NONE || ball.colorBoost) return;
        light?.SetActive(false);
        var sb = SoundBase.Instance;
        if (sb is not null) sb.PlaySoundsRandom(sb.powerup_click);
        ShowLightning();
        FlyToTarget();
        ApplyPower();
    }

    public void ApplyPower()
    {
        if (!IsFull || clickedLampColor != colorLamp) return;
        mainscript.Instance?.Launcher.SetPower(powerup);
        charge = 0;
        ShowFill();
    }

    /// <summary>Where the lamp is, in the world.</summary>
    public Vector3 WorldPosition()
    {
        var rect = GetComponent<UIRect>();
        var cam = Camera.main;
        if (rect is null || cam is null) return gameObject.position;
        var r = rect.GetScreenRect();
        var w = cam.ScreenToWorldPoint(new Vector2(r.x + r.width / 2f, r.y + r.height / 2f));
        return new Vector3(w, 0f);
    }

    private void ShowLightning()
    {
        lightningEffect ??= BurstEffects.MakeInactive(PowerupEffects.LampLightning);
        lightningEffect.position = WorldPosition();
        // Switching off and on makes the bolt's OnEnable run again, which resets its age and
        // replays the sparks even if the last bolt is still showing. The position is set before
        // that because OnEnable aims from it.
        lightningEffect.SetActive(false);
        lightningEffect.SetActive(true);
    }

    /// <summary>The fill picture leaps towards the launcher and comes back.</summary>
    private void FlyToTarget()
    {
        var rect = fillRect?.rectTransform;
        var cam = Camera.main;
        var catapult = mainscript.Instance?.boxCatapult;
        // A second leap during the first would take the displaced position for home and leave the
        // picture there, so it is skipped.
        if (rect is null || cam is null || catapult is null || flying) return;
        flying = true;
        fillHome = rect.anchoredPosition;
        var from = rect.GetScreenRect();
        var to = cam.WorldToScreenPoint(catapult.position);
        // The picture covers 35% of the way to the launcher, then bounces back.
        var delta = (to - new Vector2(from.x + from.width / 2f, from.y + from.height / 2f)) * 0.35f;
        var home = fillHome;
        var go = rect.gameObject;
        Tween.ValueTo(0f, 1f, 0.18f, t => rect.anchoredPosition = home + delta * t, Ease.EaseOutCubic, 0f, go)
            .OnComplete(() => Tween.ValueTo(1f, 0f, 0.22f, t => rect.anchoredPosition = home + delta * t, Ease.EaseOutBounce, 0f, go)
                .OnComplete(() => { rect.anchoredPosition = home; flying = false; }));
    }
}
