namespace Mawpole.Game.content.sounds;

/// <summary>The kinds of ground a footstep can sound on.</summary>
public enum GroundSurface
{
    Grass,
    Dirt,
    Wood,
    Rock,
    ShallowWater,
}
