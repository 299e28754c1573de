namespace MarbleTubes.Tools.Partner;

/// <summary>
/// One request the local partner server took in: its method and path, the "Authorization" header as
/// sent, the advertising identifier decrypted from it (null when it could not be), why not, and the
/// status it was answered with (0 when it was left hanging).
/// </summary>
public sealed record PartnerPing(string Method, string Path, string? Authorization, string? AdvertisingId, string? Problem, int AnsweredWith);
