/*
 * Re-centres and rescales its object after each frame's updates, skipping frames without a main
 * camera.
 */
using System.Numerics;
using MarbleTubes.Engine;

namespace MarbleTubes.Scenes;

/// <summary>Keeps a unit-square background covering exactly what the main camera sees.</summary>
public sealed class FitToCamera : Component
{
    protected override void LateUpdate()
    {
        if (Engine.MainCamera is not { } cam)
        {
            return;
        }

        var h = cam.OrthographicSize * 2f;
        // Multiplying before dividing stays in float: size 5 on 1600 x 900 gives 17.8 by 10.
        var w = h * Engine.Screen.Width / Engine.Screen.Height;
        var p = cam.Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, 0);
        Transform.LocalScale = new Vector3(w, h, 1);
    }
}
