/*
 * Copies FacebookManager.profilePic into an image, at once on enable if the picture exists and
 * again whenever ProfilePictureChanged is raised.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;
using QuillonDrift.Play;

namespace QuillonDrift.Services;

/// <summary>The player's picture in an image.</summary>
public sealed class PlayerAvatar : Component
{
    internal UIImage? image;

    protected override void OnEnable()
    {
        image ??= GetComponent<UIImage>();
        FacebookManager.ProfilePictureChanged += ShowPicture;
        if (FacebookManager.profilePic is not null) ShowPicture();
    }

    /// <summary>
    /// This pairs with the subscription in OnEnable; without it the event would keep calling a
    /// disabled component, and each new enable would add another call.
    /// </summary>
    protected override void OnDisable() => FacebookManager.ProfilePictureChanged -= ShowPicture;

    public void ShowPicture()
    {
        if (image is null || FacebookManager.profilePic is null) return;
        image.sprite = FacebookManager.profilePic;
        image.enabled = true;
    }
}
