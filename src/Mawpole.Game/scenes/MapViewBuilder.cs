using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;
using Mawpole.Game.content;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.scenes;

/// <summary>
/// The map: a camera high over the middle of the forest looking straight down, north up, drawing
/// into a picture the map panel shows; the forest drawn for it (relief, lake, road and trails,
/// the places of the night) and the player's arrow. All of it hangs under the camera's object, so
/// it exists only while the map is open, and it sits on a layer the other cameras leave out.
/// Publishes "MinimapCam" and "PlayerMarker".
/// </summary>
public static class MapViewBuilder
{
    public const int Resolution = 1024;
    public const float CameraHeight = 1300f;

    /// <summary>Wide enough from that height to take in the whole square of the map, with a little margin.</summary>
    public const float FieldOfView = 45f;

    /// <summary>The map's dark surround, beyond the forest's edge.</summary>
    public static readonly Vector4 Surround = new(0.03f, 0.035f, 0.04f, 1f);

    /// <summary>The names written on the map, and where.</summary>
    public static IReadOnlyList<(string Label, Vector2 Where)> Labels { get; } =
    [
        ("Car", WorldSites.Car),
        ("Clearing", WorldSites.CreatureClearing),
        ("Camp", WorldSites.KillingSite),
        ("Shed", WorldSites.Shed),
        ("Cabin", WorldSites.Cabin),
        ("Jetty", WorldSites.JettyShore),
        ("Lake", WorldSites.LakeCentre),
    ];

    public static IEnumerable<float> Build(GamePlayContext ctx)
    {
        var cam = Create();
        ctx.Add("MinimapCam", cam.SceneObject);
        ctx.Add("PlayerMarker", cam.SceneObject.Children[^1]);
        yield return 1f;
    }

    /// <summary>The map camera (switched off) with the drawn forest under it; its last child is "PlayerMarker".</summary>
    public static Camera Create()
    {
        ViewLayers.Ensure();
        var o = new SceneObject("MinimapCam");
        o.SetActive(false);
        o.Transform.Position = new Vector3(TerrainShape.Size * 0.5f, CameraHeight, TerrainShape.Size * 0.5f);
        o.Transform.Rotation = MathX.Euler(90f, 0f, 0f);
        var cam = o.AddComponent<Camera>();
        cam.targetTexture = new RenderTexture(Resolution, Resolution, "Map");
        cam.fieldOfView = FieldOfView;
        cam.nearClipPlane = 10f;
        cam.farClipPlane = CameraHeight + 200f;
        cam.cullingMask = 1 << ViewLayers.Map;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Surround;
        cam.fog = false;

        // The drawn forest hangs under the camera but keeps the world's frame.
        var forest = new SceneObject("MapForest", o);
        forest.Transform.Position = Vector3.Zero;
        forest.Transform.Rotation = Quaternion.Identity;
        var map = NightCache.Map;
        Drawn(forest, "MapRelief", map.Relief);
        Drawn(forest, "MapLake", map.Lake);
        Drawn(forest, "MapPaths", map.Paths);
        Drawn(forest, "MapSites", map.Sites);
        var marker = Drawn(o, "PlayerMarker", map.Marker);
        marker.Transform.Position = WorldSites.PlayerStart;
        marker.Transform.Rotation = MathX.Euler(90f, WorldSites.PlayerStartYaw, 0f);
        return cam;
    }

    /// <summary>Where a place on the ground shows in the map's picture, 0..1 from its bottom-left.</summary>
    public static Vector2 ViewportOf(Camera map, Vector2 ground)
    {
        var v = map.WorldToViewportPoint(TerrainShape.At(ground));
        return new Vector2(v.X, v.Y);
    }

    private static SceneObject Drawn(SceneObject parent, string name, Mesh mesh)
    {
        var o = new SceneObject(name, parent) { Layer = ViewLayers.Map };
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = new Material(Shader.Unlit, name) { enableInstancing = false };
        return o;
    }
}
