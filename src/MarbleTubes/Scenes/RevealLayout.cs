using System.Numerics;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Ui;

namespace MarbleTubes.Scenes;

/// <summary>
/// Keeps a card snug around a part that can be revealed: while the part is hidden the card is
/// shorter and the element below it moves up, so the card never shows an empty gap.
/// </summary>
public sealed class RevealLayout : Component
{
    public UiImage? card;
    public GameObject? revealed;
    public UiElement? below;
    public float collapsedHeight;
    public float expandedHeight;
    public float belowTopCollapsed;
    public float belowTopExpanded;

    protected override void LateUpdate()
    {
        if (card is null || revealed is null)
        {
            return;
        }

        var open = revealed.ActiveSelf;
        card.Size = new Vector2(card.Size.X, open ? expandedHeight : collapsedHeight);
        if (below is not null)
        {
            below.Position = new Vector2(below.Position.X, (open ? belowTopExpanded : belowTopCollapsed) + (below.Size.Y * 0.5f));
        }
    }
}
