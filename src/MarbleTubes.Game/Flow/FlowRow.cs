namespace MarbleTubes.Game.Flow;

/// <summary>
/// One row of the flow's table. A row from a screen to a screen moves the screen; a row from no state
/// opens a layer, a row to no state closes one; a row that names a <see cref="Scene"/> is a request,
/// carried out by loading that scene (behind the loading cover when <see cref="Cover"/> says so), and
/// the screen moves once the scene reports its opening.
/// </summary>
public readonly record struct FlowRow(FlowState? From, FlowEvent Event, FlowState? To, string? Scene = null, FlowCover Cover = FlowCover.None)
{
    /// <summary>The scene the boot hands over to is the settings' choice, not the table's.</summary>
    public const string SceneAfterBoot = "(settings)";

    public bool IsRequest => Scene is not null;
}
