using System.Numerics;
using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Services;

namespace MarbleTubes.Game.Toolkit;

/// <summary>The game copies its templates into the running engine; a component with its own engine at hand may call <see cref="GameEngine.Instantiate"/>.</summary>
public static class TemplateExtensions
{
    public static GameObject Instantiate(this Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        (parent?.GameObject.Engine ?? AmbientEngine.Current).Instantiate(template, position, rotation, parent);
}
