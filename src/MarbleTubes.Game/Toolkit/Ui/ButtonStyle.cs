namespace MarbleTubes.Game.Toolkit.Ui;

/// <summary>How prominent a service-screen button is: the main answer, another answer, or a quiet way out.</summary>
public enum ButtonStyle
{
    Primary,
    Secondary,
    Quiet,
}
