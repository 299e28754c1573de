namespace MarbleTubes.Game.Platform;

/// <summary>The player's answer for one outside service, by the consent service's template id.</summary>
public sealed record ServiceConsent(string TemplateId, bool Status);
