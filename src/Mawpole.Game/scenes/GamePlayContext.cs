using Mawpole.Engine.Core;

namespace Mawpole.Game.scenes;

/// <summary>
/// What the parts of the gameplay scene's builder hand to each other while the scene is made:
/// the world builder puts the terrain here, the player builder the player, and so on, so that the
/// later parts can wire their references ("authored values") to the earlier ones.
/// </summary>
public sealed class GamePlayContext(Scene scene)
{
    public Scene Scene { get; } = scene;

    /// <summary>Objects by role ("Terrain", "Player", "PlayerCamera", "UIManager", ...), set by the part that makes them.</summary>
    public Dictionary<string, SceneObject> Objects { get; } = new(StringComparer.Ordinal);

    public SceneObject Get(string role) =>
        Objects.TryGetValue(role, out var o) ? o : throw new KeyNotFoundException($"The gameplay scene has no \"{role}\" yet");

    public SceneObject? Find(string role) => Objects.GetValueOrDefault(role);

    public SceneObject Add(string role, SceneObject o)
    {
        Objects[role] = o;
        return o;
    }
}
