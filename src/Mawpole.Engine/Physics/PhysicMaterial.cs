namespace Mawpole.Engine.Physics;

/// <summary>
/// The surface of a collider: its name (the footsteps tell grass from wood by it), friction and
/// bounciness. Colliders share one instance per kind of ground, compared by reference.
/// </summary>
public sealed class PhysicMaterial
{
    private float m_DynamicFriction = 0.6f;
    private float m_StaticFriction = 0.6f;
    private float m_Bounciness;

    public PhysicMaterial(string name = "Default") => this.name = name ?? string.Empty;

    public string name { get; set; }

    /// <summary>Friction while sliding, 0 (ice) and up.</summary>
    public float dynamicFriction
    {
        get => m_DynamicFriction;
        set => m_DynamicFriction = float.IsFinite(value) ? MathF.Max(0f, value) : m_DynamicFriction;
    }

    /// <summary>Friction that holds a body at rest, 0 and up.</summary>
    public float staticFriction
    {
        get => m_StaticFriction;
        set => m_StaticFriction = float.IsFinite(value) ? MathF.Max(0f, value) : m_StaticFriction;
    }

    /// <summary>0 keeps nothing of the impact speed, 1 bounces back at full speed.</summary>
    public float bounciness
    {
        get => m_Bounciness;
        set => m_Bounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : m_Bounciness;
    }

    public PhysicMaterialCombine frictionCombine { get; set; } = PhysicMaterialCombine.Average;

    public PhysicMaterialCombine bounceCombine { get; set; } = PhysicMaterialCombine.Average;

    public override string ToString() => name;

    internal static float Combine(float a, float b, PhysicMaterialCombine ma, PhysicMaterialCombine mb)
    {
        // The stronger rule of the two wins: Maximum over Multiply over Minimum over Average.
        var mode = (PhysicMaterialCombine)Math.Max((int)ma, (int)mb);
        return mode switch
        {
            PhysicMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }
}
