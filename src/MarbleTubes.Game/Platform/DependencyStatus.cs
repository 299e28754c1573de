namespace MarbleTubes.Game.Platform;

/// <summary>The analytics service's own check of what it needs to run; only <see cref="Available"/> means ready.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableOther,
}
