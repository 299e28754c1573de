using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Screens.Panels;

namespace MarbleTubes.Game.Flow;

/// <summary>
/// Which layers are on screen, read off the panels that show them: every panel states the layer it
/// makes (<see cref="ShowHidable.Layer"/>), and counts while its object is active and not on its way out.
/// </summary>
public static class FlowLayers
{
    /// <summary>The layers on screen in <paramref name="engine"/>, one bit per <see cref="FlowState"/>.</summary>
    public static int Open(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);

        // Read once a frame: indexed loops, so nothing is allocated.
        var open = 0;
        var objects = engine.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || o.IsDestroyPending || !o.ActiveInHierarchy)
            {
                continue;
            }

            var components = o.Components;
            for (var j = 0; j < components.Count; j++)
            {
                if (components[j] is ShowHidable { Layer: not InputLayer.Screen and var layer })
                {
                    open |= 1 << (int)layer;
                }
            }
        }

        return open;
    }
}
