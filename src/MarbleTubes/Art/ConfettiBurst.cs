/*
 * Fills an array of pieces with random motion once, in Awake, then advances them by simple physics
 * in Update until the burst's age reaches its lifetime and the whole game object is destroyed. The
 * nested sprite holds no state of its own: it reads the burst's pieces and age whenever it draws.
 * Positions are offsets from the object, starting at zero.
 */
using System.Numerics;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Game.Toolkit.Ui;

namespace MarbleTubes.Art;

/// <summary>
/// The win effect: a burst of confetti from the object's position that falls, spins and fades, then
/// removes itself. One sprite draws every piece, so a burst costs one renderer.
/// </summary>
public sealed class ConfettiBurst : Component
{
    /// <summary>
    /// Read only in Awake, so a later change has no effect, whereas the lifetime is read on each
    /// update and draw.
    /// </summary>
    public int _pieces = 90;
    public float _lifetime = 1.8f;

    private Piece[] _state = [];
    private float _age;

    protected override void Awake()
    {
        var random = Engine.Random;
        _state = new Piece[_pieces];
        for (var i = 0; i < _state.Length; i++)
        {
            var angle = random.Range(0f, MathF.Tau);
            var speed = random.Range(4f, 11f);
            // The added 5 biases the burst upward: vertical speed runs from -6 to 16, sideways
            // speed stays within 8.8.
            _state[i] = new Piece
            {
                Velocity = new Vector2(MathF.Cos(angle) * speed * 0.8f, (MathF.Sin(angle) * speed) + 5f),
                Spin = random.Range(-12f, 12f),
                Angle = random.Range(0f, MathF.Tau),
                Size = random.Range(0.12f, 0.24f),
                Color = Palette.Balls[random.Range(0, 10)],
            };
        }

        var renderer = GameObject.AddComponent(new SpriteRenderer { SortingOrder = DrawLayer.Effects });
        renderer.Sprite = new Sprite(this);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        _age += dt;
        for (var i = 0; i < _state.Length; i++)
        {
            // By reference, because Piece is a struct and changes to a copy would be lost.
            ref var p = ref _state[i];
            p.Velocity = new Vector2(p.Velocity.X * (1f - (1.2f * dt)), p.Velocity.Y - (14f * dt));
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
        }

        if (_age >= _lifetime)
        {
            Engine.Destroy(GameObject);
        }
    }

    private struct Piece
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Angle;
        public float Spin;
        public float Size;
        public Color Color;
    }

    private sealed class Sprite(ConfettiBurst burst) : MarbleTubes.Engine.Graphics.Sprite("Confetti")
    {
        public override void Draw(ICanvas canvas, Color tint)
        {
            // Opaque until the last half second: with a lifetime of 1.8, alpha is 1 up to age 1.3
            // and 0.5 at 1.55.
            var fade = Math.Clamp((burst._lifetime - burst._age) / 0.5f, 0f, 1f);
            foreach (var p in burst._state)
            {
                // Sprite space runs y down while the pieces fly in world units (y up).
                var centre = new Vector2(p.Position.X, -p.Position.Y);
                var (sin, cos) = MathF.SinCos(p.Angle);
                // The height follows the angle's cosine, so a spinning piece seems to tumble; the
                // 0.02 keeps it visible edge-on.
                var half = new Vector2(p.Size, p.Size * MathF.Abs(cos) * 0.55f + 0.02f);
                var ax = new Vector2(cos, sin) * half.X;
                var ay = new Vector2(-sin, cos) * half.Y;
                var c = p.Color with { A = fade * tint.A };
                canvas.FillTriangle(centre - ax - ay, centre + ax - ay, centre + ax + ay, c);
                canvas.FillTriangle(centre - ax - ay, centre + ax + ay, centre - ax + ay, c);
            }
        }
    }
}
