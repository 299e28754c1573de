using System.Numerics;
using MarbleTubes.Art;
using MarbleTubes.Engine.Audio;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Physics;
using MarbleTubes.Game.Board;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Looks;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.Services;
using MarbleTubes.Game.Toolkit.Ui;

namespace MarbleTubes.Scenes;

/// <summary>
/// The game's content made once per run and shared by the scene builders: templates, pictures,
/// sounds and the level documents.
/// </summary>
public sealed class GameContent
{
    public const int TubeCapacity = MarbleTubes.Levels.LevelRules.TubeCapacity;
    public const float BallRadius = 0.5f;

    /// <summary>A marble is drawn a little inside its slot, so neighbours in a tube never touch.</summary>
    public const float DrawnBallRadius = BallRadius * 0.92f;

    private readonly ModeTable _modes;
    private readonly string[] _levelFiles;
    private LevelFilePreload? _levels;

    /// <summary>The content of a game whose modes are <paramref name="modes"/>; their level files are read in the table's order.</summary>
    public GameContent(ModeTable modes)
    {
        ArgumentNullException.ThrowIfNull(modes);
        _modes = modes;
        _levelFiles = [.. modes.Rows.Select(r => r.Levels)];
        // Made on a worker while the window opens; the first level scene takes them.
        ThreadPool.QueueUserWorkItem(static state => SoundSynth.Prepare());
        Background = new BackgroundSprite();
        BallSprites = Enumerable.Range(0, ThemeFile.BallCount).Select(i => (Sprite)new BallSprite($"Ball{i}", DrawnBallRadius, i)).ToArray();
        TubeBack = new TubeSprites.Back(BallRadius, TubeCapacity);
        TubeFront = new TubeSprites.Front(BallRadius, TubeCapacity);
        TubeGlow = new TubeSprites.Glow(BallRadius, TubeCapacity);
        TubeHover = new TubeSprites.Hover(BallRadius, TubeCapacity);
        TubeCursor = new TubeSprites.Cursor(BallRadius, TubeCapacity);
        TubeDone = new TubeSprites.Done(BallRadius, TubeCapacity);
        HolderTemplate = new Template("Holder", BuildHolder);
        BallTemplate = new Template("Ball", BuildBall);
    }

    public AudioClip PopClip => SoundSynth.Pop();
    public AudioClip PutClip => SoundSynth.Put();
    public AudioClip WinClip => SoundSynth.Win();
    public AudioClip DoneClip => SoundSynth.Chime();
    public Sprite Background { get; }
    public Sprite[] BallSprites { get; }
    public Sprite TubeBack { get; }
    public Sprite TubeFront { get; }
    public Sprite TubeGlow { get; }
    public Sprite TubeHover { get; }
    public Sprite TubeCursor { get; }
    public Sprite TubeDone { get; }
    public Template HolderTemplate { get; }
    public Template BallTemplate { get; }

    /// <summary>
    /// Starts reading and checking the level files in the background, so that work overlaps the
    /// window's opening; the first scene takes the results. Without this call it starts there.
    /// </summary>
    public void PreloadLevels(GameEngine engine) => _levels ??= LevelFilePreload.Start(engine.Content, _levelFiles);

    /// <summary>How many levels the mode's file holds once read and checked; null when it is refused or cannot be read (the game says so itself).</summary>
    public int? LevelCount(GameEngine engine, GameMode mode)
    {
        _levels ??= LevelFilePreload.Start(engine.Content, _levelFiles);
        var documents = _levels.Documents(engine.Log);
        var row = _modes.RowOf(mode) is { } r ? _modes.Rows.ToList().IndexOf(r) : -1;
        return row >= 0 && row < documents.Count && documents[row] is { } doc && _levels.ContentsOf(doc) is { Passed: true } contents
            ? contents.Levels.Count
            : null;
    }

    /// <summary>The single-instance objects every scene carries; only the first copy of each stays.</summary>
    public void AddSingletons(GameEngine engine)
    {
        var rm = engine.CreateObject("ResourceManager").AddComponent<ResourceManager>();
        _levels ??= LevelFilePreload.Start(engine.Content, _levelFiles);
        rm._modeLvlAssets = _levels.Documents(engine.Log);
        rm._preload = _levels;
        engine.CreateObject("GameManager").AddComponent<MarbleTubes.Game.Flow.GameManager>();
        engine.CreateObject("AudioManager").AddComponent<AudioManager>();
        engine.CreateObject("ToastMessage").AddComponent<ToastMessage>();
        engine.CreateObject("ScreenShotManager").AddComponent<ScreenShotManager>();
        engine.CreateObject("MusicPlayer").AddComponent(new MusicPlayer { _clip = SoundSynth.Music });
        engine.CreateObject("AccentPainter").AddComponent<AccentPainter>();
    }

    private void BuildHolder(GameObject obj)
    {
        var holder = obj.AddComponent<Holder>();
        holder._maxBalls = TubeCapacity;
        holder._ballRadius = BallRadius;
        holder._popClip = PopClip;
        holder._putClip = PutClip;
        obj.AddComponent(new SpriteRenderer { Sprite = TubeBack, SortingOrder = DrawLayer.TubeBack });
        var front = new GameObject(obj.Engine, "Front", obj.Transform);
        front.AddComponent(new SpriteRenderer { Sprite = TubeFront, SortingOrder = DrawLayer.TubeFront });
        var glow = new GameObject(obj.Engine, "Glow", obj.Transform);
        glow.AddComponent(new SpriteRenderer { Sprite = TubeGlow, SortingOrder = DrawLayer.TubeGlow });
        glow.AddComponent<PulseAlpha>();
        glow.SetActive(false);
        holder._hoverMark = Mark(obj, "Hover", TubeHover, DrawLayer.TubeGlow);
        holder._cursorMark = Mark(obj, "Cursor", TubeCursor, DrawLayer.TubeMarks);
        holder._doneMark = Mark(obj, "Done", TubeDone, DrawLayer.TubeMarks);

        // Generous hit area: the whole tube plus the hover space above it, so a tap near the mouth counts.
        var w = TubeSprites.Width(BallRadius);
        var h = TubeSprites.Height(TubeCapacity, BallRadius);
        obj.AddComponent(new BoxCollider2D { Size = new Vector2(w + (2 * TubeSprites.HitMargin), h + 1.3f), Offset = new Vector2(0, ((h + 1.3f) / 2f) - TubeSprites.HitBelow) });
    }

    private static GameObject Mark(GameObject tube, string name, Sprite sprite, int order)
    {
        var mark = new GameObject(tube.Engine, name, tube.Transform);
        mark.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = order });
        mark.SetActive(false);
        return mark;
    }

    private void BuildBall(GameObject obj)
    {
        var ball = obj.AddComponent<Ball>();
        var image = new GameObject(obj.Engine, "Image", obj.Transform);
        ball._renderer = image.AddComponent(new SpriteRenderer { SortingOrder = DrawLayer.Balls });
        ball._imageContainer = image.Transform;
        ball._groupColors = ThemeBook.BuiltIn.Balls;
        ball._groupSprites = BallSprites;
        ball._useSprites = true;
    }
}
