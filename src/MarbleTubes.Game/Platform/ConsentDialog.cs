using System.Numerics;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Screens.Panels;
using MarbleTubes.Game.Services;
using MarbleTubes.Game.Services.Configuration;
using MarbleTubes.Game.Services.Menus;
using MarbleTubes.Game.Text;
using MarbleTubes.Game.Toolkit.Ui;

namespace MarbleTubes.Game.Platform;

/// <summary>
/// The desktop consent service's first layer: a modal card with a switch per service and accept-all,
/// deny-all and save, and a link to the privacy policy. It floats over every scene until the player
/// answers, and is reported as a panel while it is up.
/// </summary>
public sealed class ConsentDialog : ShowHidable
{
    public override InputLayer Layer => InputLayer.Consent;

    public const string ObjectName = "ConsentDialog";
    public const string PanelId = "ConsentPanel";
    public const string PrivacyButtonName = "ConsentPrivacyPolicyButton";

    /// <summary>
    /// Filled by Build, one knob per service, so ShowStates can redraw without searching the card.
    /// </summary>
    private readonly List<(string TemplateId, UiImage Knob)> _switches = [];
    /// <summary>
    /// Holds an entry for each service before the card is built; Toggle relies on that to tell
    /// known ids from unknown ones.
    /// </summary>
    private readonly Dictionary<string, bool> _granted = new(StringComparer.Ordinal);
    private Action<IReadOnlyList<ServiceConsent>>? _chosen;
    /// <summary>
    /// Set once by Finish and not reset: a new question needs a new dialog.
    /// </summary>
    private bool _answered;

    /// <summary>The services the dialog asks about: template id, switch name, and the text keys of its title and of what it means.</summary>
    public static readonly IReadOnlyList<(string TemplateId, string SwitchName, string Title, string Description)> Services =
    [
        (Loader.AdsTemplateId, "ConsentAdsSwitch", "consent.ads", "consent.adsText"),
        (Loader.AnalyticsTemplateId, "ConsentAnalyticsSwitch", "consent.analytics", "consent.analyticsText"),
    ];

    /// <summary>
    /// An answered dialog counts as closed at once, without waiting for its object to be destroyed.
    /// </summary>
    public bool IsOpen => !GameObject.IsDestroyed && !GameObject.IsDestroyPending && !_answered;

    /// <summary>What the switches say now, in the order of <see cref="Services"/>.</summary>
    public IReadOnlyList<ServiceConsent> Choices => Services.Select(s => new ServiceConsent(s.TemplateId, _granted[s.TemplateId])).ToList();

    public static ConsentDialog Show(GameEngine engine, IReadOnlyList<ServiceConsent> initial, Action<IReadOnlyList<ServiceConsent>> chosen)
    {
        var root = UiKit.Canvas(engine, ObjectName, DrawLayer.Consent);
        engine.DontDestroyOnLoad(root);
        // The object stays inactive while the panel name, callback, answers and controls are put
        // in place; showing it comes last.
        root.SetActive(false);
        var dialog = root.AddComponent<ConsentDialog>();
        dialog.panelName = PanelId;
        dialog._chosen = chosen;
        foreach (var s in Services)
        {
            // A service without an earlier answer starts off, so an empty initial list gives two
            // switches that are off.
            dialog._granted[s.TemplateId] = initial.FirstOrDefault(c => c.TemplateId == s.TemplateId)?.Status ?? false;
        }

        dialog.Build(root);
        dialog.Show(false, null);
        return dialog;
    }

    public void OnClickAcceptAll() => Answer(true);

    public void OnClickDenyAll() => Answer(false);

    /// <summary>
    /// Takes the switches as they stand, where the other two answers overwrite them first.
    /// </summary>
    public void OnClickSave() => Finish();

    /// <summary>Opens the privacy policy in the browser; the dialog stays up for the answer.</summary>
    public void OnClickPrivacyPolicy()
    {
        // Without a settings object in the scene there is no address to open, and the click does
        // nothing.
        if (Engine.Find(Settings.ObjectName)?.GetComponent<Settings>() is { } settings)
        {
            Engine.Platform.OpenUrl(settings.urlPrivacy);
        }
    }

    public void Toggle(string templateId)
    {
        // Clicks that arrive after the answer, and ids the dialog does not know, change nothing.
        if (_answered || !_granted.TryGetValue(templateId, out var on))
        {
            return;
        }

        _granted[templateId] = !on;
        ShowStates();
    }

    /// <summary>
    /// Sets all services to the same answer and redraws, then closes the same way as save, so the
    /// callback gets a full list here too.
    /// </summary>
    private void Answer(bool all)
    {
        foreach (var s in Services)
        {
            _granted[s.TemplateId] = all;
        }

        ShowStates();
        Finish();
    }

    private void Finish()
    {
        // A second click before the object is gone would otherwise invoke the callback twice.
        if (_answered)
        {
            return;
        }

        _answered = true;
        // The answers are copied into a list before the dialog is torn down. The callback runs
        // last, when IsOpen is already false, so code it calls sees no open dialog.
        var choices = Choices;
        Hide(false, null);
        Engine.Destroy(GameObject);
        _chosen?.Invoke(choices);
    }

    private void ShowStates()
    {
        foreach (var (id, knob) in _switches)
        {
            var on = _granted[id];
            knob.Position = new Vector2(on ? 48 : -48, 0);
            knob.Color = on ? UiPalette.SwitchOn : UiPalette.SwitchOff;
        }
    }

    private void Build(GameObject root)
    {
        var backdrop = UiKit.Layer(root, "Backdrop", UiPalette.Backdrop);
        const float rowHeight = 118;
        var rowsTop = 232f;
        var buttonsTop = rowsTop + (Services.Count * rowHeight) + 24;
        var height = buttonsTop + 64 + 20 + 56 + 14 + 48 + 24;
        var card = UiKit.Card(backdrop.GameObject, "Card", 480, height).GameObject;
        UiKit.Text(card, "Title", GameText.Of(Engine).Get("consent.title"), 33, FontWeight.Bold, UiPalette.Text, 34, 44);
        UiKit.Text(card, "Body", GameText.Of(Engine).Get("consent.body"), 21, FontWeight.Regular, UiPalette.SoftText, 90, 118);
        for (var i = 0; i < Services.Count; i++)
        {
            var (id, switchName, title, description) = Services[i];
            var top = rowsTop + (i * rowHeight);
            UiKit.Rule(card, $"Rule{i}", top - 10);
            UiKit.Text(card, $"{switchName}Title", GameText.Of(Engine).Get(title), 25, FontWeight.Bold, UiPalette.Text, top + 12, 32, align: TextAlign.Left).Inset(36, 200);
            UiKit.Text(card, $"{switchName}Text", GameText.Of(Engine).Get(description), 19, FontWeight.Regular, UiPalette.SoftText, top + 46, 50, align: TextAlign.Left).Inset(36, 200);
            var (button, knob) = UiKit.Switch(card, switchName, top + 18, 126);
            button.AddListener(() => Toggle(id));
            _switches.Add((id, knob));
        }

        UiKit.Rule(card, "RuleEnd", buttonsTop - 16);
        UiKit.Button(card, "ConsentAcceptAllButton", GameText.Of(Engine).Get("consent.acceptAll"), buttonsTop, 408, 64).AddListener(OnClickAcceptAll);
        UiKit.Button(card, "ConsentDenyAllButton", GameText.Of(Engine).Get("consent.denyAll"), buttonsTop + 84, 198, 56, -105, ButtonStyle.Secondary).AddListener(OnClickDenyAll);
        UiKit.Button(card, "ConsentSaveButton", GameText.Of(Engine).Get("consent.save"), buttonsTop + 84, 198, 56, 105, ButtonStyle.Secondary).AddListener(OnClickSave);
        UiKit.Button(card, PrivacyButtonName, GameText.Of(Engine).Get("consent.privacyPolicy"), buttonsTop + 154, 240, 48, style: ButtonStyle.Quiet).AddListener(OnClickPrivacyPolicy);
        ShowStates();
        root.AddComponent(new MenuAnimation { fade = backdrop, card = card.Transform });
    }
}
