using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>Fades a whole subtree and can make it ignore the pointer.</summary>
public sealed class CanvasGroup : Component
{
    private float alpha_ = 1f;
    public float alpha { get => alpha_; set => alpha_ = Math.Clamp(value, 0f, 1f); }
    /// <summary>Buttons and sliders below react to the pointer.</summary>
    public bool interactable { get; set; } = true;
    /// <summary>Elements below count for the pointer (and block it from the game).</summary>
    public bool blocksRaycasts { get; set; } = true;
}
