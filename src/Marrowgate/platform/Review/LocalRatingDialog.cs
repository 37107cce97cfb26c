/*
 * Shows a five-star rating panel on its own screen object and keeps the player's choice for
 * whoever opened it. Show creates the screen, attaches the component and has Build lay out the
 * panel, with each star button leading to Choose and both lower buttons to Close.
 * LocalReviewService waits on IsClosed, or on the dialog no longer being alive, and only then
 * reads Stars. The choice is held in this component, so nothing is sent or stored from here.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.UI;

namespace Marrowgate.Platform;

/// <summary>
/// The rating dialog the desktop shows in place of a store's: five stars to choose from, "Not now" and "Submit".
/// It stands over every screen of the scene and closes itself when answered.
/// </summary>
public sealed class LocalRatingDialog : Component
{
    public const int SortOrder = 1000;
    static readonly Color StarOn = new(1f, 0.78f, 0.2f);
    static readonly Color StarOff = new(0.38f, 0.38f, 0.42f);

    readonly List<Label> stars = new();

    /// <summary>The stars chosen, 0 before a choice.</summary>
    public int Stars { get; private set; }

    /// <summary>True once the player answered.</summary>
    public bool IsClosed { get; private set; }

    public static LocalRatingDialog Show()
    {
        var root = UIKit.Screen("Rating Dialog", SortOrder);
        var dialog = root.AddComponent<LocalRatingDialog>();
        dialog.Build(root.Transform);
        return dialog;
    }

    void Build(Transform root)
    {
        UIKit.Backdrop(root, 0.6f);
        var panel = UIKit.Panel(root, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 640f), new Color(0.95f, 0.95f, 0.97f), 40f).Transform;
        var ink = new Color(0.1f, 0.1f, 0.12f);
        UIKit.Label(panel, "Title", new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(780f, 90f), "Enjoying Marrowgate?", 54f, ink, bold: true);
        UIKit.Label(panel, "Body", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(780f, 80f), "Tap a star to rate it.", 38f, new Color(0.3f, 0.3f, 0.34f));
        for (var i = 0; i < 5; i++)
        {
            // Each handler needs its own copy: a lambda capturing i would share the loop variable
            // and see 5 on every tap.
            var count = i + 1;
            // Centres the row on the panel: offsets run -280, -140, 0, 140, 280, leaving 20
            // between buttons 120 wide. The button colour has zero alpha, so the star glyph is
            // what shows.
            var button = UIKit.Button(panel, "Star " + count, new Vector2(0.5f, 0f), new Vector2((i - 2) * 140f, 250f), new Vector2(120f, 120f), new Color(0f, 0f, 0f, 0f), () => Choose(count));
            stars.Add(UIKit.Label(button.Transform, "Glyph", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f), "★", 104f, StarOff));
        }
        Action close = Close;
        var later = UIKit.Button(panel, "Not Now", new Vector2(0.5f, 0f), new Vector2(-200f, 450f), new Vector2(340f, 110f), new Color(0.8f, 0.8f, 0.84f), close);
        UIKit.Label(later.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320f, 100f), "Not now", 42f, ink, bold: true);
        var submit = UIKit.Button(panel, "Submit", new Vector2(0.5f, 0f), new Vector2(200f, 450f), new Vector2(340f, 110f), UIKit.ButtonColor, close);
        UIKit.Label(submit.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320f, 100f), "Submit", 42f, ink, bold: true);
    }

    /// <summary>Lights the first <paramref name="count"/> stars.</summary>
    public void Choose(int count)
    {
        // The clamp uses the labels built, so Choose(3) lights indexes 0 to 2 and Choose(7) gives
        // 5. A later tap replaces the earlier choice, up or down.
        Stars = Math.Clamp(count, 0, stars.Count);
        for (var i = 0; i < stars.Count; i++) stars[i].Color = i < Stars ? StarOn : StarOff;
    }

    public void Close()
    {
        // A repeated call stops here, so the object is destroyed through this path once.
        if (IsClosed) return;
        IsClosed = true;
        GameObject.Destroy();
    }
}
