using System.Numerics;
using MarbleTubes.Art;
using MarbleTubes.Engine;

namespace MarbleTubes.Scenes;

/// <summary>
/// Builds the game scene "Main": camera, background, the catalogue and game manager singletons, the
/// level controller with its tube and ball templates, and the screen's text.
/// </summary>
public sealed class MainSceneBuilder(GameContent content)
{
    public const string SceneName = "Main";

    public void Build(GameEngine engine)
    {
        var camObj = engine.CreateObject("Main Camera");
        // The layout puts tube bottoms a unit below the controller; tubes rise about five units, so the
        // camera looks a little above the controller to centre one-row and two-row boards alike.
        camObj.Transform.LocalPosition = new Vector3(0, 1.5f, -10);
        var camera = camObj.AddComponent<Camera>();
        camera.BackgroundColor = Palette.Letterbox;

        var bg = engine.CreateObject("Background");
        bg.Transform.LocalPosition = camObj.Transform.LocalPosition with { Z = 0 };
        bg.AddComponent(new SpriteRenderer { Sprite = content.Background, SortingOrder = -100 });
        bg.AddComponent<FillScreen>();

        content.AddSingletons(engine);

        var canvasObj = engine.CreateObject("Canvas");
        canvasObj.AddComponent(new UiCanvas { UseSafeArea = true });
        var caption = Text(engine, canvasObj, "LevelCaption", 34, FontWeight.Bold);
        caption.AnchorMin = new Vector2(0, 0);
        caption.AnchorMax = new Vector2(1, 0);
        caption.OffsetMin = new Vector2(20, 40);
        caption.OffsetMax = new Vector2(-20, 100);
        var advice = Text(engine, canvasObj, "HintText", 26, FontWeight.Regular);
        advice.AnchorMin = new Vector2(0, 1);
        advice.AnchorMax = new Vector2(1, 1);
        advice.OffsetMin = new Vector2(30, -250);
        advice.OffsetMax = new Vector2(-30, -160);
        advice.GameObject.SetActive(false);
        var message = Text(engine, canvasObj, "MessageText", 30, FontWeight.Regular);
        message.Stretch(40);
        message.GameObject.SetActive(false);

        var lmObj = engine.CreateObject("LevelManager");
        var lm = lmObj.AddComponent<LevelManager>();
        lm._camera = camera;
        lm._minXDistanceBetweenHolders = 1.7f;
        lm._holderPrefab = content.HolderTemplate;
        lm._ballPrefab = content.BallTemplate;
        lm._winClip = content.WinClip;
        lm._messageText = message;

        lmObj.AddComponent(new LevelCaption { _text = caption });
        engine.CreateObject("UIManager").AddComponent<Game.UIManager>();
        engine.CreateObject("Keyboard").AddComponent<GameKeyboard>();
        engine.CreateObject("HintAdvisor").AddComponent(new HintAdvisor { _adviceText = advice });
    }

    private static UiText Text(GameEngine engine, GameObject parent, string name, float size, FontWeight weight)
    {
        var obj = engine.CreateObject(name, parent.Transform);
        return obj.AddComponent(new UiText
        {
            FontSize = size,
            Weight = weight,
            Color = Palette.Text,
            Shadow = Palette.TextShadow,
        });
    }
}
