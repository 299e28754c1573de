namespace MarbleTubes.Game.Screens.Shared;

/// <summary>Which of the two rating prompts the shared rating dialog is showing.</summary>
public enum RatingPrompt
{
    /// <summary>The invitation to rate in the store, once enough games were won.</summary>
    Invitation,

    /// <summary>The review question of the boot, leading to the platform's review flow.</summary>
    Review,
}
