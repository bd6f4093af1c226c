using System.Numerics;
using Mawpole.Engine.Rendering;

namespace Mawpole.Game.content;

/// <summary>
/// The flashlight in the player's right hand: a dark metal torch with a knurled grip, its lens at
/// the origin facing +Z (where the beam starts) and the body running back towards the player.
/// </summary>
public static class FlashlightModel
{
    public static readonly Vector4 Anodised = new(0.085f, 0.09f, 0.1f, 1f);
    public static readonly Vector4 Grip = new(0.055f, 0.058f, 0.065f, 1f);

    /// <summary>Warm glass lit from behind by the bulb.</summary>
    public static readonly Vector4 LensGlow = new(1f, 0.93f, 0.78f, 1f);

    public static Mesh Body()
    {
        var b = new MeshBuilder();
        HeldShapes.Tube(b, new Vector3(0f, 0f, -0.004f), new Vector3(0f, 0f, -0.05f), 0.024f, 0.023f, 14, Anodised, capFrom: false);
        HeldShapes.Tube(b, new Vector3(0f, 0f, -0.05f), new Vector3(0f, 0f, -0.075f), 0.023f, 0.0165f, 14, Anodised, capFrom: false, capTo: false);
        HeldShapes.Tube(b, new Vector3(0f, 0f, -0.075f), new Vector3(0f, 0f, -0.215f), 0.0165f, 0.0165f, 12, Anodised, capFrom: false, capTo: false);
        for (var i = 0; i < 6; i++)
        {
            var z = -0.095f - (i * 0.019f);
            HeldShapes.Tube(b, new Vector3(0f, 0f, z), new Vector3(0f, 0f, z - 0.009f), 0.0178f, 0.0178f, 12, Grip);
        }

        HeldShapes.Tube(b, new Vector3(0f, 0f, -0.215f), new Vector3(0f, 0f, -0.232f), 0.018f, 0.017f, 12, Anodised, capFrom: false);
        HeldShapes.Box(b, new Vector3(0f, 0.018f, -0.08f), new Vector3(0.01f, 0.006f, 0.014f), Grip);

        // The hand round the grip, thumb on the switch, and the sleeve out of view.
        var glove = RifleModel.Glove;
        HeldShapes.Box(b, new Vector3(0.004f, -0.008f, -0.145f), new Vector3(0.058f, 0.05f, 0.085f), glove);
        for (var i = 0; i < 4; i++)
        {
            HeldShapes.Box(b, new Vector3(-0.02f, -0.022f, -0.115f - (i * 0.021f)), new Vector3(0.02f, 0.03f, 0.019f), glove, new Vector3(0f, 0f, -20f));
        }

        HeldShapes.Box(b, new Vector3(-0.002f, 0.022f, -0.095f), new Vector3(0.016f, 0.014f, 0.045f), glove, new Vector3(0f, 10f, 0f));
        HeldShapes.Tube(b, new Vector3(0.01f, -0.016f, -0.18f), new Vector3(0.07f, -0.14f, -0.46f), 0.03f, 0.042f, 8, RifleModel.Sleeve);
        return RifleModel.Finish(b, "FlashlightBody");
    }

    /// <summary>The lens, a disc just in front of the bezel.</summary>
    public static Mesh Lens()
    {
        var b = new MeshBuilder();
        HeldShapes.Tube(b, new Vector3(0f, 0f, -0.006f), new Vector3(0f, 0f, -0.002f), 0.02f, 0.02f, 14, LensGlow);
        return RifleModel.Finish(b, "FlashlightLens");
    }
}
