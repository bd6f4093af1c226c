using System.Numerics;
using Mawpole.Engine.Rendering;

namespace Mawpole.Game.content;

/// <summary>
/// The bolt-action hunting rifle as the player holds it: walnut stock, blued action and barrel, a
/// long scope on two rings, the bolt on its own (it is worked between shots), and the gloved hands
/// on the grip and under the forend. Metres, in the rifle's frame: +Z down the barrel, +Y up,
/// origin at the trigger.
/// </summary>
public static class RifleModel
{
    public static readonly Vector4 Walnut = new(0.30f, 0.17f, 0.085f, 1f);
    public static readonly Vector4 WalnutDark = new(0.2f, 0.11f, 0.06f, 1f);
    public static readonly Vector4 Blued = new(0.12f, 0.125f, 0.135f, 1f);
    public static readonly Vector4 ScopeBlack = new(0.055f, 0.058f, 0.062f, 1f);
    public static readonly Vector4 Glove = new(0.075f, 0.07f, 0.065f, 1f);
    public static readonly Vector4 Sleeve = new(0.1f, 0.11f, 0.085f, 1f);

    /// <summary>Height of the scope's axis over the origin; the bolt's axis; the muzzle.</summary>
    public const float ScopeAxisY = 0.088f;
    public static readonly Vector3 BoltPivot = new(0.0f, 0.024f, 0.045f);
    public static readonly Vector3 Muzzle = new(0f, 0.022f, 0.84f);

    /// <summary>Where the spent case leaves the action when the bolt comes back.</summary>
    public static readonly Vector3 EjectionPort = new(0.022f, 0.036f, 0.07f);

    /// <summary>Stock, action, barrel, scope and hands: everything but the bolt and the lens glass.</summary>
    public static Mesh Body()
    {
        var b = new MeshBuilder();

        // Stock: butt, wrist and pistol grip, forend. Convex pieces side by side.
        HeldShapes.Slab(b, [new(-0.115f, -0.41f), new(0.036f, -0.41f), new(0.03f, -0.19f), new(-0.05f, -0.19f)], -0.021f, 0.021f, Walnut);
        HeldShapes.Slab(b, [new(-0.113f, -0.42f), new(0.034f, -0.42f), new(0.036f, -0.41f), new(-0.115f, -0.41f)], -0.022f, 0.022f, WalnutDark);
        HeldShapes.Slab(b, [new(-0.05f, -0.19f), new(0.03f, -0.19f), new(0.02f, -0.05f), new(-0.036f, -0.05f)], -0.017f, 0.017f, Walnut);
        HeldShapes.Slab(b, [new(-0.04f, -0.12f), new(-0.036f, -0.05f), new(-0.1f, -0.07f), new(-0.103f, -0.1f)], -0.016f, 0.016f, WalnutDark);
        HeldShapes.Slab(b, [new(-0.042f, -0.05f), new(0.006f, -0.05f), new(0.006f, 0.43f), new(-0.027f, 0.43f)], -0.021f, 0.021f, Walnut);

        // Action, trigger guard, magazine.
        HeldShapes.Box(b, new Vector3(0f, 0.021f, 0.05f), new Vector3(0.036f, 0.04f, 0.22f), Blued);
        HeldShapes.Box(b, new Vector3(0f, -0.058f, -0.008f), new Vector3(0.012f, 0.006f, 0.075f), Blued);
        HeldShapes.Box(b, new Vector3(0f, -0.046f, 0.027f), new Vector3(0.012f, 0.026f, 0.006f), Blued);
        HeldShapes.Box(b, new Vector3(0f, -0.036f, -0.004f), new Vector3(0.005f, 0.022f, 0.006f), Blued, new Vector3(-15f, 0f, 0f));
        HeldShapes.Box(b, new Vector3(0f, -0.046f, 0.07f), new Vector3(0.028f, 0.02f, 0.06f), Blued);

        // Barrel and muzzle brake.
        HeldShapes.Tube(b, new Vector3(0f, 0.022f, 0.16f), new Vector3(0f, 0.022f, 0.79f), 0.0115f, 0.0085f, 10, Blued, capFrom: false, capTo: false);
        HeldShapes.Tube(b, new Vector3(0f, 0.022f, 0.79f), Muzzle, 0.012f, 0.012f, 10, ScopeBlack);

        // Scope: rings, eyepiece, tube, turrets, objective bell.
        var axis = new Vector3(0f, ScopeAxisY, 0f);
        foreach (var z in new[] { -0.005f, 0.125f })
        {
            HeldShapes.Box(b, new Vector3(0f, 0.055f, z), new Vector3(0.02f, 0.03f, 0.016f), ScopeBlack);
            HeldShapes.Tube(b, axis + new Vector3(0f, 0f, z - 0.009f), axis + new Vector3(0f, 0f, z + 0.009f), 0.021f, 0.021f, 12, ScopeBlack);
        }

        HeldShapes.Tube(b, axis + new Vector3(0f, 0f, -0.14f), axis + new Vector3(0f, 0f, -0.07f), 0.022f, 0.018f, 12, ScopeBlack, capFrom: false);
        HeldShapes.Tube(b, axis + new Vector3(0f, 0f, -0.07f), axis + new Vector3(0f, 0f, 0.2f), 0.0165f, 0.0165f, 12, ScopeBlack, capFrom: false, capTo: false);
        HeldShapes.Tube(b, axis + new Vector3(0f, 0f, 0.2f), axis + new Vector3(0f, 0f, 0.29f), 0.0165f, 0.027f, 12, ScopeBlack, capFrom: false, capTo: false);
        HeldShapes.Tube(b, axis + new Vector3(0f, 0f, 0.29f), axis + new Vector3(0f, 0f, 0.325f), 0.027f, 0.027f, 12, ScopeBlack, capTo: false);
        HeldShapes.Tube(b, axis + new Vector3(0f, 0.016f, 0.07f), axis + new Vector3(0f, 0.032f, 0.07f), 0.011f, 0.011f, 8, ScopeBlack, capFrom: false);
        HeldShapes.Tube(b, axis + new Vector3(0.016f, 0f, 0.07f), axis + new Vector3(0.03f, 0f, 0.07f), 0.0095f, 0.0095f, 8, ScopeBlack, capFrom: false);

        Hands(b);
        return Finish(b, "RifleBody");
    }

    /// <summary>The bolt, in its own frame on the bolt's axis (<see cref="BoltPivot"/>): body forward, handle out to the right and down.</summary>
    public static Mesh Bolt()
    {
        var b = new MeshBuilder();
        HeldShapes.Tube(b, new Vector3(0f, 0f, -0.075f), new Vector3(0f, 0f, 0.06f), 0.0085f, 0.0085f, 8, Blued);
        HeldShapes.Tube(b, new Vector3(0f, 0f, -0.095f), new Vector3(0f, 0f, -0.075f), 0.011f, 0.0095f, 8, Blued);
        HeldShapes.Tube(b, new Vector3(0.006f, 0f, -0.062f), new Vector3(0.05f, -0.022f, -0.07f), 0.0042f, 0.0035f, 6, Blued);
        HeldShapes.Tube(b, new Vector3(0.045f, -0.02f, -0.069f), new Vector3(0.062f, -0.028f, -0.072f), 0.0095f, 0.0085f, 8, Blued);
        return Finish(b, "RifleBolt");
    }

    /// <summary>The glass at both ends of the scope, drawn apart so it can catch the light.</summary>
    public static Mesh Lenses()
    {
        var b = new MeshBuilder();
        var axis = new Vector3(0f, ScopeAxisY, 0f);
        HeldShapes.Tube(b, axis + new Vector3(0f, 0f, 0.318f), axis + new Vector3(0f, 0f, 0.322f), 0.024f, 0.024f, 12, new Vector4(0.12f, 0.16f, 0.22f, 1f));
        HeldShapes.Tube(b, axis + new Vector3(0f, 0f, -0.136f), axis + new Vector3(0f, 0f, -0.132f), 0.019f, 0.019f, 12, new Vector4(0.05f, 0.07f, 0.1f, 1f));
        return Finish(b, "RifleLenses");
    }

    /// <summary>Right hand round the grip, left hand cradling the forend, and the sleeves running out of view.</summary>
    private static void Hands(MeshBuilder b)
    {
        // Right hand: palm round the pistol grip, fingers curled forward, thumb over the wrist.
        HeldShapes.Box(b, new Vector3(0.001f, -0.066f, -0.085f), new Vector3(0.05f, 0.06f, 0.05f), Glove, new Vector3(18f, 0f, 0f));
        for (var i = 0; i < 3; i++)
        {
            HeldShapes.Box(b, new Vector3(-0.004f, -0.048f - (i * 0.016f), -0.054f), new Vector3(0.046f, 0.014f, 0.02f), Glove, new Vector3(12f, 0f, 0f));
        }

        HeldShapes.Box(b, new Vector3(-0.012f, 0.026f, -0.1f), new Vector3(0.018f, 0.016f, 0.05f), Glove, new Vector3(-8f, -20f, 0f));
        HeldShapes.Tube(b, new Vector3(0.008f, -0.085f, -0.112f), new Vector3(0.075f, -0.2f, -0.4f), 0.03f, 0.042f, 8, Sleeve);

        // Left hand under the forend, fingers up its left side.
        HeldShapes.Box(b, new Vector3(0f, -0.052f, 0.27f), new Vector3(0.052f, 0.02f, 0.085f), Glove);
        HeldShapes.Box(b, new Vector3(-0.027f, -0.03f, 0.27f), new Vector3(0.014f, 0.04f, 0.08f), Glove, new Vector3(0f, 0f, -8f));
        HeldShapes.Box(b, new Vector3(0.026f, -0.036f, 0.255f), new Vector3(0.012f, 0.03f, 0.05f), Glove, new Vector3(0f, 0f, 10f));
        HeldShapes.Tube(b, new Vector3(-0.004f, -0.06f, 0.24f), new Vector3(-0.12f, -0.26f, -0.02f), 0.028f, 0.042f, 8, Sleeve);
    }

    internal static Mesh Finish(MeshBuilder b, string name)
    {
        var mesh = b.Build(name);
        mesh.RecalculateBounds();
        return mesh;
    }
}
