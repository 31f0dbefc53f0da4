/*
 * Paints one frame of an ad with Raylib calls, working everything out anew from the AdPlayback and
 * the screen size, so no state is carried between frames except the font library. Draw is the
 * entry point and layers the card from back to front: backdrop, picture, header, progress strip,
 * close button. The ad's network picks the colours, while its picture number picks the headline,
 * the car paint and the place of the sun. Nothing here advances the ad or reads input; the close
 * button is only drawn.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Host;

/// <summary>
/// Draws the advertisement on screen as a full-screen card of its network: a picture of our own game, the
/// network's name, a countdown, a progress bar and, once it may be closed, a close button.
/// </summary>
internal sealed class AdCard
{
    private const float CloseSize = 64f;
    private const float Margin = 24f;

    /// <summary>
    /// Chosen by picture number modulo the length. The paints in DrawCar are picked the same way
    /// and also number four, so headline and paint stay paired only while both lists have equal
    /// length.
    /// </summary>
    private static readonly string[] Headlines =
    [
        "Outrun the police across the city!",
        "Paint your ride, then race for the trophy!",
        "Twelve levels. Six maps. One wallet.",
        "Bust every racer before the clock runs out!",
    ];

    private readonly FontLibrary _fonts;

    public AdCard(FontLibrary fonts) => _fonts = fonts;

    /// <summary>Where the close button is on a screen of this size.</summary>
    public static Rectangle CloseButton(int width) => new(width - Margin - CloseSize, Margin, CloseSize, CloseSize);

    /// <summary>
    /// Needs an open Raylib drawing frame. Later calls paint over earlier ones, so the backdrop has
    /// to come first and the button last.
    /// </summary>
    public void Draw(AdPlayback ad, int width, int height)
    {
        var (top, bottom, accent) = Palette(ad.Network);
        Raylib.ClearBackground(bottom);
        Raylib.DrawRectangleGradientV(0, 0, width, height, top, bottom);
        DrawPicture(ad.Picture, accent, width, height);
        DrawHeader(ad, accent, width);
        DrawProgress(ad, accent, width, height);
        if (ad.CanClose) DrawClose(ad, width);
    }

    /// <summary>
    /// A network matching neither constant gets the green palette, so a new one draws without a
    /// change here.
    /// </summary>
    private static (Color Top, Color Bottom, Color Accent) Palette(string network) => network switch
    {
        VideoAds.NetworkName => (new Color(40, 30, 110, 255), new Color(10, 8, 40, 255), new Color(120, 200, 255, 255)),
        ZoneAds.NetworkName => (new Color(200, 80, 20, 255), new Color(60, 10, 10, 255), new Color(255, 210, 80, 255)),
        _ => (new Color(10, 120, 100, 255), new Color(5, 30, 35, 255), new Color(160, 255, 170, 255)),
    };

    /// <summary>A road running to the horizon under a setting sun, one of our cars on it and the headline.</summary>
    private void DrawPicture(int picture, Color accent, int width, int height)
    {
        float horizon = height * 0.52f;
        // Each picture moves the sun 13% of the width to the right: picture 0 has it at 30%,
        // picture 3 at 69%.
        var sun = new Vector2(width * (0.3f + 0.13f * picture), horizon - height * 0.08f);
        Raylib.DrawCircleV(sun, height * 0.14f, new Color(255, 170 + 20 * picture, 90, 255));
        Raylib.DrawRectangle(0, (int)horizon, width, height - (int)horizon, new Color(25, 25, 32, 255));
        var vanish = new Vector2(width * 0.5f, horizon);
        // Raylib wants triangle corners counter-clockwise on screen (apex, bottom left, bottom
        // right); in the other order the road would be culled.
        Raylib.DrawTriangle(vanish, new Vector2(width * 0.1f, height), new Vector2(width * 0.9f, height), new Color(60, 60, 70, 255));
        for (int i = 0; i < 6; i++)
        {
            // Squaring t gives the dashes perspective, short and close together at the horizon,
            // longer towards the viewer. The first spans t 0.1 to 0.17, which is 1% to 2.9% of the
            // way down the road; the last spans 0.85 to 0.92, about 72% to 85%.
            float t0 = 0.1f + i * 0.15f, t1 = t0 + 0.07f;
            float y0 = horizon + (height - horizon) * t0 * t0, y1 = horizon + (height - horizon) * t1 * t1;
            float w0 = 2f + 10f * t0, w1 = 2f + 10f * t1;
            // Two counter-clockwise triangles make one dash that widens downwards, its half width
            // growing from w0 to w1.
            Raylib.DrawTriangle(new Vector2(vanish.X - w0, y0), new Vector2(vanish.X - w1, y1), new Vector2(vanish.X + w1, y1), Color.RayWhite);
            Raylib.DrawTriangle(new Vector2(vanish.X - w0, y0), new Vector2(vanish.X + w1, y1), new Vector2(vanish.X + w0, y0), Color.RayWhite);
        }
        DrawCar(new Vector2(width * 0.5f, height * 0.82f), height * 0.16f, picture);
        DrawCentred(Headlines[Math.Abs(picture) % Headlines.Length], FontStyle.Bold, height * 0.065f, new Vector2(width * 0.5f, height * 0.2f), accent);
        DrawCentred("STREET CHASE  -  free to play", FontStyle.Italic, height * 0.035f, new Vector2(width * 0.5f, height * 0.29f), Color.RayWhite);
    }

    /// <summary>
    /// All parts scale with size and hang off centre, with the body 2.6 sizes wide. Wheels are
    /// drawn after the body so that they cover its lower edge.
    /// </summary>
    private static void DrawCar(Vector2 centre, float size, int picture)
    {
        Color[] paints = [new(30, 90, 220, 255), new(230, 120, 20, 255), new(210, 30, 30, 255), new(235, 235, 240, 255)];
        var paint = paints[Math.Abs(picture) % paints.Length];
        var body = new Rectangle(centre.X - size * 1.3f, centre.Y - size * 0.45f, size * 2.6f, size * 0.6f);
        Raylib.DrawRectangleRounded(body, 0.4f, 8, paint);
        var cabin = new Rectangle(centre.X - size * 0.75f, centre.Y - size * 0.85f, size * 1.5f, size * 0.5f);
        Raylib.DrawRectangleRounded(cabin, 0.5f, 8, paint);
        Raylib.DrawRectangleRounded(new Rectangle(cabin.X + size * 0.12f, cabin.Y + size * 0.08f, cabin.Width - size * 0.24f, size * 0.32f), 0.4f, 6,
            new Color(150, 200, 235, 255));
        foreach (float x in new[] { -0.8f, 0.8f })
        {
            Raylib.DrawCircleV(new Vector2(centre.X + size * x, centre.Y + size * 0.15f), size * 0.28f, new Color(15, 15, 15, 255));
            Raylib.DrawCircleV(new Vector2(centre.X + size * x, centre.Y + size * 0.15f), size * 0.12f, new Color(170, 170, 180, 255));
        }
        // Odd pictures get a red and blue bar resting on the cabin roof, its halves meeting at the
        // car's centre line.
        if (picture % 2 == 1)
        {
            Raylib.DrawRectangle((int)(centre.X - size * 0.3f), (int)(cabin.Y - size * 0.12f), (int)(size * 0.3f), (int)(size * 0.12f), Color.Red);
            Raylib.DrawRectangle((int)centre.X, (int)(cabin.Y - size * 0.12f), (int)(size * 0.3f), (int)(size * 0.12f), Color.Blue);
        }
    }

    private void DrawHeader(AdPlayback ad, Color accent, int width)
    {
        var badge = new Rectangle(Margin, Margin, 300, 56);
        Raylib.DrawRectangleRounded(badge, 0.3f, 6, new Color(0, 0, 0, 150));
        DrawText("Ad", FontStyle.Bold, 26, new Vector2(badge.X + 14, badge.Y + 14), accent);
        DrawText(ad.Network, FontStyle.Regular, 26, new Vector2(badge.X + 62, badge.Y + 14), Color.RayWhite);
        var text = Countdown(ad);
        // The box fits its text, with 14 pixels of padding on either side.
        float w = _fonts.Measure(text, FontStyle.Bold, 26) + 28;
        // Once the ad can be closed the box moves left by 64 + 12 = 76 pixels, leaving a 12 pixel
        // gap before the button.
        float right = width - Margin - (ad.CanClose ? CloseSize + 12 : 0);
        var box = new Rectangle(right - w, Margin, w, 56);
        Raylib.DrawRectangleRounded(box, 0.3f, 6, new Color(0, 0, 0, 150));
        DrawText(text, FontStyle.Bold, 26, new Vector2(box.X + 14, box.Y + 14), Color.RayWhite);
    }

    private static string Countdown(AdPlayback ad)
    {
        // Rounded up, so 4.2 seconds left reads 5 and 0 shows only when no time remains.
        string seconds = MathF.Ceiling(ad.Remaining).ToString(CultureInfo.InvariantCulture);
        // A rewarded ad counts down to its reward even when it can already be closed. Other ads
        // count to the moment they may be closed, then to their end: closable after 5 s with 1.4 s
        // elapsed reads "Close in 4 s".
        if (ad.Kind == AdKind.Rewarded) return ad.WatchedToEnd ? "Reward earned" : $"Reward in {seconds} s";
        return ad.CanClose ? (ad.WatchedToEnd ? "Ad finished" : $"{seconds} s") : $"Close in {MathF.Ceiling(ad.CloseAfterSeconds - ad.Elapsed).ToString(CultureInfo.InvariantCulture)} s";
    }

    private static void DrawProgress(AdPlayback ad, Color accent, int width, int height)
    {
        // An ad without a positive length shows a full bar, which also avoids dividing by zero.
        // Otherwise 15 s of 30 fills 640 of 1280 pixels.
        float share = ad.Seconds <= 0 ? 1f : Math.Clamp(ad.Elapsed / ad.Seconds, 0f, 1f);
        Raylib.DrawRectangle(0, height - 8, width, 8, new Color(0, 0, 0, 160));
        Raylib.DrawRectangle(0, height - 8, (int)(width * share), 8, accent);
    }

    private static void DrawClose(AdPlayback ad, int width)
    {
        var r = CloseButton(width);
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // Closing a rewarded ad before its end is marked by a fainter disc behind the cross.
        bool skip = ad.Kind == AdKind.Rewarded && !ad.WatchedToEnd;
        Raylib.DrawCircleV(centre, r.Width / 2, skip ? new Color(0, 0, 0, 120) : new Color(0, 0, 0, 200));
        Raylib.DrawCircleLinesV(centre, r.Width / 2, Color.RayWhite);
        // Half the extent of the cross, about 14 pixels for the 64 pixel button, which keeps its
        // arms within the circle of radius 32.
        float a = r.Width * 0.22f;
        Raylib.DrawLineEx(centre - new Vector2(a, a), centre + new Vector2(a, a), 5f, Color.RayWhite);
        Raylib.DrawLineEx(centre + new Vector2(-a, a), centre + new Vector2(a, -a), 5f, Color.RayWhite);
    }

    private void DrawCentred(string text, FontStyle style, float size, Vector2 centre, Color color)
    {
        float w = _fonts.Measure(text, style, size);
        var at = new Vector2(centre.X - w / 2, centre.Y - size / 2);
        // The dark copy, 3 pixels down and right, must be drawn first to lie behind the text as a
        // shadow.
        DrawText(text, style, size, at + new Vector2(3, 3), new Color(0, 0, 0, 160));
        DrawText(text, style, size, at, color);
    }

    private void DrawText(string text, FontStyle style, float size, Vector2 at, Color color) =>
        Raylib.DrawTextEx(_fonts.Get(style, size), text, at, size, 0f, color);
}
