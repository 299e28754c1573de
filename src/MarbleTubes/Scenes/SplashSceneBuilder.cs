/*
 * Builds the splash scene on the engine it is given: camera and background first, then the shared
 * objects, a canvas on the screen layer with the title and tagline, and last an object of its own
 * that carries the Splash component.
 */
using System.Numerics;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Text;
using MarbleTubes.Game.Toolkit.Ui;

namespace MarbleTubes.Scenes;

/// <summary>The splash: the game's name over the background, handing over to the menu one frame later.</summary>
public sealed class SplashSceneBuilder(GameContent content)
{
    public const string SceneName = "Splash";

    public void Build(GameEngine engine)
    {
        SceneBasics.CameraAndBackground(engine, content, new Vector3(0, 0, -10));
        SceneBasics.Shared(engine, content);
        var canvas = UiKit.Canvas(engine, "SplashCanvas", DrawLayer.Screen, safeArea: true);
        UiKit.Text(canvas, "Title", "MarbleTubes", 60, new Vector2(500, 90), new Vector2(0, -40), FontWeight.Bold);
        // The tagline is looked up once, while the scene is built, and handed over as a plain
        // string.
        UiKit.Text(canvas, "Subtitle", GameText.Of(engine).Get("splash.tagline"), 26, new Vector2(500, 40), new Vector2(0, 30), color: UiPalette.SoftText);
        engine.CreateObject("Splash").AddComponent<Splash>();
    }
}
