using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;
using Mawpole.Game.scenes;
using Mawpole.Engine.Maths;

namespace Mawpole.Hosting;

/// <summary>
/// Holds the view at a chosen pose, for screenshots of a site and for the benchmark's walk: it
/// moves the player (and turns the player's camera) when the scene has one, or else brings its
/// own camera with a flashlight. Applied after the frame's updates, so it wins over the player's
/// own controls.
/// </summary>
internal sealed class ViewDriver : Component
{
    private SceneObject? m_Body;
    private Transform? m_Eyes;

    public WorldView Pose { get; set; }

    /// <summary>Puts a driver into the running scene, holding <paramref name="pose"/>.</summary>
    public static ViewDriver Place(WorldView pose)
    {
        var o = new SceneObject("ViewDriver");
        var d = o.AddComponent<ViewDriver>();
        d.Pose = pose;
        d.Apply();
        return d;
    }

    protected override void Awake() => Find();

    protected override void LateUpdate() => Apply();

    private void Find()
    {
        if (m_Body is { IsAlive: true })
        {
            return;
        }

        if (SceneObject.FindWithTag("Player") is { } player && player.Children.Count > 0)
        {
            m_Body = player;
            m_Eyes = player.Children[0].Transform;
            return;
        }

        var eye = new SceneObject("ViewCamera", SceneObject) { Tag = "MainCamera" };
        var cam = eye.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 400f;
        var torch = new SceneObject("Flashlight", eye);
        torch.Transform.LocalPosition = new Vector3(0.2f, -0.25f, 0.15f);
        torch.Transform.LocalRotation = MathX.Euler(1f, -1.5f, 0f);
        var spot = torch.AddComponent<Light>();
        spot.type = LightType.Spot;
        spot.color = new Vector3(1f, 0.9f, 0.74f);
        spot.intensity = 3.6f;
        spot.range = 25f;
        spot.spotAngle = 50f;
        spot.innerSpotAngle = 20f;
        m_Body = eye;
        m_Eyes = null;
    }

    /// <summary>Sets the body and the eyes to the pose now.</summary>
    public void Apply()
    {
        Find();
        if (m_Body is null)
        {
            return;
        }

        if (m_Eyes is null)
        {
            m_Body.Transform.Position = Pose.Eye;
            m_Body.Transform.Rotation = MathX.Euler(Pose.Pitch, Pose.Yaw, 0f);
            return;
        }

        m_Body.Transform.Position = Pose.Eye - new Vector3(0f, m_Eyes.LocalPosition.Y, 0f);
        m_Body.Transform.Rotation = MathX.Euler(0f, Pose.Yaw, 0f);
        m_Eyes.LocalRotation = MathX.Euler(Pose.Pitch, 0f, 0f);
    }
}
