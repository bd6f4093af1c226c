using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.UI;
using Mawpole.Game.audio;
using Mawpole.Game.content;
using Mawpole.Game.scenes;
using Mawpole.Game.ui;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.Tests.ui;

public class MapViewTests
{
    [Fact]
    public void The_map_button_stops_the_night_and_shows_the_map_camera_picture_with_the_marker_where_the_player_stands()
    {
        var host = GameplayKit.StartPlaying();
        var owl = GameplayKit.LoopingSound("Owl");
        var handler = GameplayKit.Handler;
        var mapCam = handler.MinimapCam;
        var body = handler.firstPerson.Transform;
        host.RunFrame();

        var button = host.Find("MapButton")!;
        Assert.True(button.ActiveInHierarchy);
        Assert.False(mapCam.SceneObject.ActiveSelf);
        MenuTestKit.Click(host, button.GetComponent<Button>()!);

        var ui = GameplayKit.Ui;
        Assert.True(ui.mapIsOpened);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(owl.isSounding);
        Assert.Equal(1, AudioManager.Instance!.GetSfxSource().oneShotCount);

        // The marker: where the player stood when the map opened, lying flat, pointing their way.
        var marker = handler.PlayerMarker;
        Assert.True(Vector3.Distance(body.Position, marker.Position) < 1e-3f);
        Assert.True(Vector3.Dot(marker.Up, body.Forward) > 0.9999f);
        Assert.True(marker.SceneObject.ActiveInHierarchy);

        // The map camera draws the map layer into its picture, which the panel shows; the player's eyes never see that layer.
        var list = DrawList.Current!;
        var view = list.Cameras.Single(c => c.Camera == mapCam);
        Assert.Same(mapCam.targetTexture, view.Target);
        Assert.Equal(1 << ViewLayers.Map, view.CullingMask);
        Assert.Equal(0, list.Cameras.Single(c => c.Camera.CompareTag("MainCamera")).CullingMask & (1 << ViewLayers.Map));
        Assert.Contains(list.Dynamic, d => d.Layer == ViewLayers.Map && d.Mesh.Name == "MapMarker");

        // The drawn forest lies on the ground under the camera, not turned and lifted with it.
        var relief = list.Dynamic.Single(d => d.Mesh.Name == "MapRelief");
        Assert.True(Vector2.Distance(new Vector2(relief.Center.X, relief.Center.Z), new Vector2(500f, 500f)) < 1f, $"relief at {relief.Center}");
        Assert.InRange(relief.Center.Y, 30f, 150f);
        Assert.Contains(list.Ui.Commands, c => c.Kind == UiDrawKind.RenderTextureImage && c.RenderTexture == mapCam.targetTexture);

        // The player's arrow shows inside the picture, where the player is.
        var at = mapCam.WorldToViewportPoint(body.Position);
        Assert.InRange(at.X, 0f, 1f);
        Assert.InRange(at.Y, 0f, 1f);

        MenuTestKit.Click(host, host.Find("CLOSE")!.GetComponent<Button>()!);
        Assert.False(ui.mapIsOpened);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(owl.isPlaying);
        Assert.False(mapCam.SceneObject.ActiveSelf);
        host.RunFrame();
        Assert.DoesNotContain(DrawList.Current!.Dynamic, d => d.Layer == ViewLayers.Map);
    }

    [Fact]
    public void The_map_key_opens_and_closes_the_map_but_not_over_another_panel()
    {
        var host = GameplayKit.StartPlaying();
        var ui = GameplayKit.Ui;
        void Press()
        {
            host.Input.TapKey(KeyCode.M);
            host.RunFrames(2);
        }

        Press();
        Assert.True(ui.mapIsOpened);
        var first = GameplayKit.Handler.PlayerMarker.Position;
        Press();
        Assert.False(ui.mapIsOpened);

        // The player has moved: the marker follows to the new place.
        GameplayKit.Handler.firstPerson.Transform.Position += new Vector3(3f, 0f, 2f);
        host.RunSeconds(0.5f);
        Press();
        Assert.True(ui.mapIsOpened);
        Assert.NotEqual(first, GameplayKit.Handler.PlayerMarker.Position);
        Assert.True(Vector3.Distance(GameplayKit.Handler.firstPerson.Transform.Position, GameplayKit.Handler.PlayerMarker.Position) < 1e-3f);
        Press();

        ui.PauseGame();
        host.RunFrame();
        Press();
        Assert.False(ui.mapIsOpened);
        Assert.True(ui.PausePanel.ActiveSelf);
    }

    [Fact]
    public void The_places_of_the_night_are_named_inside_the_map()
    {
        GameplayKit.StartPlaying();
        var mapCam = GameplayKit.Handler.MinimapCam;
        var view = GameplayKit.Ui.MapPanel.GetComponentsInChildren<Image>(includeInactive: true).Single(i => i.Name == "MapView");
        Assert.Same(mapCam.targetTexture, view.renderTexture);
        var names = view.SceneObject.Children.Select(c => c.Name).ToHashSet();
        foreach (var (label, where) in MapViewBuilder.Labels)
        {
            var at = MapViewBuilder.ViewportOf(mapCam, where);
            Assert.InRange(at.X, 0.02f, 0.98f);
            Assert.InRange(at.Y, 0.02f, 0.98f);
            Assert.Contains("Label " + label, names);
        }
    }

    [Theory]
    [InlineData("Camp", 1f)]
    [InlineData("Shed", 1f)]
    [InlineData("Cabin", 1f)]
    [InlineData("Camp", 0f)]
    public void No_name_on_the_map_covers_the_players_arrow(string place, float north)
    {
        var host = GameplayKit.StartPlaying();
        var mapCam = GameplayKit.Handler.MinimapCam;
        var where = MapViewBuilder.Labels.Single(l => l.Label == place).Where;

        var view = GameplayKit.Ui.MapPanel.GetComponentsInChildren<Image>(includeInactive: true).Single(i => i.Name == "MapView");

        // Standing where the place's name is written, just north of the place (north is up on the map), or at the place.
        var pictureMetres = 2f * MapViewBuilder.CameraHeight * MathF.Tan(MapViewBuilder.FieldOfView * 0.5f * MathX.Deg2Rad);
        var player = GameplayKit.Handler.firstPerson.Transform;
        var spot = where + new Vector2(0f, north * MapLabels.Offset * pictureMetres / view.rectTransform.rect.Height);
        player.Position = new Vector3(spot.X, player.Position.Y, spot.Y);
        host.RunFrame();
        host.Input.TapKey(KeyCode.M);
        host.RunFrames(2);
        Assert.True(GameplayKit.Ui.mapIsOpened);

        var r = view.rectTransform.screenRect;
        var v = MapViewBuilder.ViewportOf(mapCam, new Vector2(player.Position.X, player.Position.Z));
        var arrow = new Vector2(r.X + (v.X * r.Width), r.Y + ((1f - v.Y) * r.Height));
        var clear = MapLabels.ArrowClear * 0.9f * (r.Width / view.rectTransform.rect.Width);
        var keep = new UiRect(arrow.X - clear, arrow.Y - clear, 2f * clear, 2f * clear);
        foreach (var text in view.SceneObject.GetComponentsInChildren<Text>().Where(t => t.Name.StartsWith("Label ", StringComparison.Ordinal)))
        {
            Assert.True(text.rectTransform.screenRect.Intersect(keep) is not { Width: > 0f, Height: > 0f }, $"\"{text.text}\" lies over the arrow");
        }

        // The place's own name is still there, beside the arrow.
        Assert.Contains(view.SceneObject.GetComponentsInChildren<Text>(), t => t.text == place && t.SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(225f)]
    public void The_arrow_has_one_long_point_the_players_way_and_no_name_stands_on_it(float yaw)
    {
        var host = GameplayKit.StartPlaying();
        var mapCam = GameplayKit.Handler.MinimapCam;
        var body = GameplayKit.Handler.firstPerson.Transform;
        body.Rotation = MathX.Euler(0f, yaw, 0f);
        host.RunFrame();
        host.Input.TapKey(KeyCode.M);
        host.RunFrames(2);
        Assert.True(GameplayKit.Ui.mapIsOpened);

        // The arrow as it shows in the map's picture, in canvas units from the player's spot.
        var marker = GameplayKit.Handler.PlayerMarker;
        var mesh = marker.SceneObject.GetComponent<MeshRenderer>()!.mesh!;
        var view = GameplayKit.Ui.MapPanel.GetComponentsInChildren<Image>(includeInactive: true).Single(i => i.Name == "MapView");
        var size = view.rectTransform.rect.Size;
        Vector2 OnMap(Vector3 world)
        {
            var v = mapCam.WorldToViewportPoint(world);
            return new Vector2(v.X, v.Y) * size;
        }

        // The arrow floats over the player; the camera above sees its spot a little off the ground point.
        var centre = OnMap(Vector3.Transform(new Vector3(0f, 0f, -MapArt.ArrowLift), marker.LocalToWorldMatrix));
        var points = mesh.Vertices.Select(p => OnMap(Vector3.Transform(p, marker.LocalToWorldMatrix)) - centre).ToList();
        var heading = Vector2.Normalize(new Vector2(body.Forward.X, body.Forward.Z));
        var tip = points.MaxBy(p => p.Length());

        // The farthest point of the arrow lies the way the player looks, well over twice as far as any part of it behind or beside.
        Assert.True(Vector2.Dot(Vector2.Normalize(tip), heading) > 0.995f, $"the tip {tip} is not along {heading} at yaw {yaw}");
        var back = points.Where(p => Vector2.Dot(Vector2.Normalize(p), heading) < 0.5f).Max(p => p.Length());
        Assert.True(tip.Length() > 2.5f * back, $"the point reaches {tip.Length():0.0}, the rest {back:0.0}");

        // The whole arrow, point included, inside the square no name may enter.
        Assert.All(points, p => Assert.True(MathF.Abs(p.X) <= MapLabels.ArrowClear && MathF.Abs(p.Y) <= MapLabels.ArrowClear, $"{p} leaves the clear square"));
    }
}
