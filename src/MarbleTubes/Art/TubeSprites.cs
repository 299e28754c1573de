using System.Numerics;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Looks;

namespace MarbleTubes.Art;

/// <summary>
/// A glass tube in two layers: the back (tinted glass and rim) drawn behind the balls, and the front
/// (reflections) drawn over them. The tube's bottom sits at the origin and it rises upward
/// (toward −y in sprite space).
/// </summary>
public static class TubeSprites
{
    private static readonly Color Glass = Color.FromHex("#DDE6FF");
    private static readonly Color Inside = Color.FromHex("#0E1030");
    private static readonly Color Rim = Color.FromHex("#E8EEFF");
    private static readonly Color Lip = Color.FromHex("#F2F5FF");

    public static float Width(float ballRadius) => (ballRadius * 2f) + 0.2f;

    /// <summary>How far a tube's hit area reaches beside its glass, world units.</summary>
    public const float HitMargin = 0.1f;

    /// <summary>How far a tube's hit area reaches below its foot, world units.</summary>
    public const float HitBelow = 0.15f;

    /// <summary>How far the keyboard cursor's ring (halo included) reaches beside the glass, world units.</summary>
    public const float CursorReach = RingGap + HaloGap + 0.02f;

    private const float RingGap = 0.12f;
    private const float HaloGap = 0.1f;

    public static float Height(int capacity, float ballRadius) => (capacity * ballRadius * 2f) + 0.45f;

    public sealed class Back(float ballRadius, int capacity) : Sprite("TubeBack")
    {
        public override void Draw(ICanvas canvas, Color tint)
        {
            var w = Width(ballRadius);
            var h = Height(capacity, ballRadius);
            // An open test tube: nearly square at the mouth, fully round at the bottom.
            const float mouth = 0.08f;
            var body = new Rect(-w / 2, -h, w, h + 0.08f);
            if (ThemeBook.InUse.Tubes == TubeStyle.Plain)
            {
                // A plain tube: a dark well and one solid outline, no tint, shadow or lip.
                canvas.FillRoundedRect(body, mouth, w / 2, Inside.WithAlpha(0.35f * tint.A));
                canvas.StrokeRoundedRect(body, mouth, w / 2, 0.05f, Rim.WithAlpha(0.85f * tint.A));
                return;
            }

            canvas.FillRoundedRect(new Rect(body.X + 0.04f, body.Y + 0.1f, body.Width, body.Height), mouth, w / 2, Color.Black.WithAlpha(0.18f * tint.A));
            canvas.FillRoundedRect(body, mouth, w / 2, Glass.WithAlpha(0.13f * tint.A));
            canvas.FillRoundedRect(body.Inset(0.06f), mouth, (w / 2) - 0.06f, Inside.WithAlpha(0.22f * tint.A));
            canvas.StrokeRoundedRect(body, mouth, w / 2, 0.045f, Rim.WithAlpha(0.7f * tint.A));
            var lip = new Rect((-w / 2) - 0.06f, -h - 0.03f, w + 0.12f, 0.11f);
            canvas.FillRoundedRect(lip, 0.055f, Lip.WithAlpha(0.75f * tint.A));
        }
    }

    public sealed class Front(float ballRadius, int capacity) : Sprite("TubeFront")
    {
        public override void Draw(ICanvas canvas, Color tint)
        {
            var w = Width(ballRadius);
            var h = Height(capacity, ballRadius);
            if (ThemeBook.InUse.Tubes == TubeStyle.Plain)
            {
                return;
            }

            var stripe = new Rect((-w / 2) + 0.1f, -h + 0.2f, 0.09f, h - 0.5f);
            canvas.FillRoundedRect(stripe, 0.045f, Color.White.WithAlpha(0.32f * tint.A));
            var dot = new Vector2((-w / 2) + 0.145f, -0.28f);
            canvas.FillCircle(dot, 0.05f, Color.White.WithAlpha(0.3f * tint.A));
            var gloss = new Rect((w / 2) - 0.16f, -h + 0.35f, 0.05f, (h * 0.35f));
            canvas.FillRoundedRect(gloss, 0.025f, Color.White.WithAlpha(0.18f * tint.A));
        }
    }

    /// <summary>The tube's outline (glass and its rim) grown by <paramref name="grow"/> on every side, for glows round it.</summary>
    private static Rect Halo(float w, float h, float grow) =>
        new((-w / 2) - grow, -h - grow, w + (2 * grow), h + 0.08f + (2 * grow));

    /// <summary>A warm glow behind a tube, lit to point out a suggested move.</summary>
    public sealed class Glow(float ballRadius, int capacity) : Sprite("TubeGlow")
    {
        private static readonly Color Warm = Color.FromHex("#FFD966");

        public override void Draw(ICanvas canvas, Color tint)
        {
            var w = Width(ballRadius);
            var h = Height(capacity, ballRadius);
            for (var i = 3; i >= 1; i--)
            {
                var grow = 0.09f * i;
                var r = Halo(w, h, grow);
                canvas.FillRoundedRect(r, 0.1f + grow, (w / 2) + grow, Warm.WithAlpha(0.3f * tint.A));
            }
        }
    }

    /// <summary>A faint outline that follows the pointer, so the player sees which tube a click would take.</summary>
    public sealed class Hover(float ballRadius, int capacity) : Sprite("TubeHover")
    {
        public override void Draw(ICanvas canvas, Color tint)
        {
            var w = Width(ballRadius);
            var h = Height(capacity, ballRadius);
            var r = new Rect((-w / 2) - 0.07f, -h - 0.07f, w + 0.14f, h + 0.22f);
            canvas.FillRoundedRect(r, 0.12f, (w / 2) + 0.07f, Color.White.WithAlpha(0.08f * tint.A));
            canvas.StrokeRoundedRect(r, 0.12f, (w / 2) + 0.07f, 0.04f, Color.White.WithAlpha(0.45f * tint.A));
        }
    }

    /// <summary>The keyboard cursor: a bold ring round the tube with a faint halo, clear of the tube's number below.</summary>
    public sealed class Cursor(float ballRadius, int capacity) : Sprite("TubeCursor")
    {
        private static readonly Color Mark = Color.FromHex("#5CE1FF");

        public override void Draw(ICanvas canvas, Color tint)
        {
            var w = Width(ballRadius);
            var h = Height(capacity, ballRadius);
            var r = new Rect((-w / 2) - RingGap, -h - RingGap, w + (2 * RingGap), h + 0.32f);
            canvas.StrokeRoundedRect(r, 0.16f, (w / 2) + RingGap, 0.08f, Mark.WithAlpha(tint.A));
            canvas.StrokeRoundedRect(r.Inset(-HaloGap), 0.2f, (w / 2) + RingGap + HaloGap, 0.03f, Mark.WithAlpha(0.45f * tint.A));
        }
    }

    /// <summary>A finished tube: a green glow round the glass and a cap on its mouth.</summary>
    public sealed class Done(float ballRadius, int capacity) : Sprite("TubeDone")
    {
        private static readonly Color Glow = Color.FromHex("#7DF0A0");
        private static readonly Color Cap = Color.FromHex("#3FCF78");
        private static readonly Color CapTop = Color.FromHex("#9BF5BE");

        public override void Draw(ICanvas canvas, Color tint)
        {
            var w = Width(ballRadius);
            var h = Height(capacity, ballRadius);
            for (var i = 2; i >= 1; i--)
            {
                var grow = 0.08f * i;
                var r = Halo(w, h, grow);
                canvas.StrokeRoundedRect(r, 0.1f + grow, (w / 2) + grow, 0.06f, Glow.WithAlpha(0.35f * tint.A / i));
            }

            var cap = new Rect((-w / 2) - 0.1f, -h - 0.24f, w + 0.2f, 0.3f);
            canvas.FillRoundedRectGradient(cap, 0.1f, CapTop.WithAlpha(tint.A), Cap.WithAlpha(tint.A));
            canvas.FillRoundedRect(new Rect(cap.X + 0.12f, cap.Y + 0.06f, cap.Width * 0.35f, 0.06f), 0.03f, Color.White.WithAlpha(0.55f * tint.A));
        }
    }
}
