using Mawpole.Engine.Effects;

namespace Mawpole.Game.world;

/// <summary>The escape chain's one rule for rims: switch it when there is one, else do nothing.</summary>
public static class ChainOutline
{
    public static void Set(Outline? outline, bool on)
    {
        if (outline is { IsAlive: true })
        {
            outline.Enabled = on;
        }
    }
}
