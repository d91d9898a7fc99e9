using System.Numerics;

namespace Skitter.Platform.UI;

/// <summary>
/// The keyboard focus mark: two bands round the focused button, a light one against it and a dark
/// one outside that. Light and dark far apart in brightness means one of the two always stands out
/// from whatever lies behind the button, a pale panel or the dimmed arena alike. The bands follow
/// the button's rounded corners (a round button gets a circle) and its press and scale.
/// </summary>
internal static class FocusRing
{
    private const int CornerSteps = 8;

    public static void Draw(IRenderer renderer, UIButton button, float opacity)
    {
        var on = button.Entity.GetComponent<UIRect>();
        if (on == null || !on.IsLaidOut) return;
        var r = on.Rect;
        float radius = Math.Clamp(button.FocusCornerRadius, 0f, MathF.Min(r.Width, r.Height) * 0.5f);
        float gap = MathF.Max(0f, button.FocusGap);
        float light = MathF.Max(0f, button.FocusWidth * 0.4f);
        float dark = MathF.Max(0f, button.FocusWidth - light);
        Band(renderer, on, r, radius, gap, gap + light, button.FocusColor.WithAlpha(button.FocusColor.A * opacity));
        Band(renderer, on, r, radius, gap + light, gap + light + dark, button.FocusOutline.WithAlpha(button.FocusOutline.A * opacity));
    }

    /// <summary>The strip between <paramref name="from"/> and <paramref name="to"/> pixels outside the rounded rectangle.</summary>
    private static void Band(IRenderer renderer, UIRect on, Rect r, float radius, float from, float to, Color color)
    {
        if (!(to > from) || color.A <= 0f) return;
        var prevIn = Vector2.Zero; var prevOut = Vector2.Zero;
        var firstIn = Vector2.Zero; var firstOut = Vector2.Zero;
        int n = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            // Corners counter-clockwise from the bottom-right, each sweeping a quarter turn.
            var centre = corner switch
            {
                0 => new Vector2(r.XMax - radius, r.Y + radius),
                1 => new Vector2(r.XMax - radius, r.YMax - radius),
                2 => new Vector2(r.X + radius, r.YMax - radius),
                _ => new Vector2(r.X + radius, r.Y + radius),
            };
            float start = -MathF.PI / 2f + corner * MathF.PI / 2f;
            for (int s = 0; s <= CornerSteps; s++)
            {
                float a = start + s * (MathF.PI / 2f) / CornerSteps;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var pin = on.ToScreen(centre + dir * (radius + from));
                var pout = on.ToScreen(centre + dir * (radius + to));
                if (n == 0) { firstIn = pin; firstOut = pout; }
                else Piece(renderer, prevIn, pin, pout, prevOut, color);
                prevIn = pin; prevOut = pout; n++;
            }
        }
        Piece(renderer, prevIn, firstIn, firstOut, prevOut, color);
    }

    private static void Piece(IRenderer renderer, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        if (a == b && c == d) return;
        renderer.DrawQuad(null, new Quad(a, b, c, d, default, default, default, default), color);
    }
}
