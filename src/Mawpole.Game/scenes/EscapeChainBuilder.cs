using System.Numerics;
using Mawpole.Engine.Animation;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Effects;
using Mawpole.Engine.Input;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.Tweening;
using Mawpole.Engine.UI;
using Mawpole.Game.content;
using Mawpole.Game.content.sounds;
using Mawpole.Game.player;
using Mawpole.Game.ui;
using Mawpole.Game.world;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.scenes;

/// <summary>
/// The way out of the forest: the key at the camp, the locked chest in the shed with the axe in
/// it, the cabin door the axe breaks and the oars behind it, the boat at the jetty; the player's
/// interaction ray; and the hints with their button and marker. Puts them where the world keeps
/// places for them ("KeyPlace", "ChestPlace", "OarsPlace") and uses the world's cabin door and
/// boat ("CabinDoor", "Boat"); where the world has none, it stands in its own. Publishes "Key", "Chest", "Axe", "CabinDoor", "Oars",
/// "Boat", "HintManager", "HintButton" and "HintMarker".
/// </summary>
public static class EscapeChainBuilder
{
    /// <summary>How far the player reaches, in metres.</summary>
    public const float Reach = 1.75f;

    /// <summary>Top of the chopping block the key lies on where the camp has no table.</summary>
    public const float BlockHeight = 0.55f;

    public const float DoorWidth = 1f;
    public const float DoorHeight = 2f;

    /// <summary>Planks fly into the cabin and a little up; each gets this much momentum, so the small ones fly furthest.</summary>
    public const float BreakForce = 16f;

    /// <summary>Old pine, kilograms a cubic metre: a whole board weighs about 5 kg.</summary>
    public const float PlankDensity = 450f;

    /// <summary>Without the world's place for them, the oars lean against the front wall inside, right of the doorway (door's frame, -Z is indoors).</summary>
    public static readonly Vector3 OarsFromDoor = new(1.25f, 0f, -0.45f);

    /// <summary>Degrees the oars lean from upright, and how far their foot stands out from their place so the blades just touch the wall.</summary>
    public const float OarsLean = 8f;
    public const float OarsClearOfWall = 0.12f;

    /// <summary>Seen from the jetty's end, the boat lies alongside it this far out.</summary>
    public const float BoatOffJetty = 1.25f;

    public static IEnumerable<float> Build(GamePlayContext ctx)
    {
        var sounds = SoundLibrary.Sounds;
        var root = new SceneObject("EscapeChain");
        ctx.Add("EscapeChain", root);

        // Rims switch on only while looked at; the axe's and the door's are placed off.
        var key = BuildKey(ctx, root, sounds);
        var (chest, axe) = BuildChest(ctx, root, key, sounds);
        yield return 0.4f;

        var door = BuildDoor(ctx, root, sounds);
        axe.breakDoor = door;
        var boat = BuildBoat(ctx, root);
        var oars = BuildOars(ctx, root, door, boat, sounds);
        yield return 0.7f;

        WireCrosshair(ctx);
        BuildHints(ctx, root, [
            new HintsHolder { targetObj = key.SceneObject, offset = new Vector3(0f, 0.45f, 0f), objective = KeyObjective, done = () => !key.IsAlive },
            new HintsHolder { targetObj = chest.SceneObject, offset = new Vector3(0f, 1.6f, 0f), objective = ChestObjective, done = () => !chest.IsAlive },
            new HintsHolder
            {
                targetObj = oars.SceneObject,
                offset = new Vector3(0f, 1.3f, 0f),
                objective = OarsObjective,
                done = () => !oars.IsAlive,
                // The oars lie behind the cabin's door, and only the axe from the chest breaks it.
                step = () => axe.IsAlive ? AxeObjective : !door.broken ? DoorObjective : null,
            },
            new HintsHolder { targetObj = boat.SceneObject, offset = new Vector3(0f, 1.4f, 0f), objective = BoatObjective },
        ]);
        BuildHeldItems(ctx, (key, chest, axe, door, oars, boat));
        yield return 1f;
    }

    // ------------------------------------------------------------------ the ray

    /// <summary>The interaction ray sits on the player beside the controller, which switches it with control.</summary>
    private static void WireCrosshair(GamePlayContext ctx)
    {
        if (ctx.Find("Player") is not { } player)
        {
            return;
        }

        var crosshair = player.AddComponent<CrosshairGUI>();
        crosshair.playerCam = (ctx.Find("PlayerCamera") ?? player.Children[0]).GetComponent<Camera>();
        crosshair.RayLength = Reach;
        crosshair.interactKey = "Interact";
        crosshair.interactionLayer = Physics.DefaultRaycastLayers;
        if (player.GetComponent<FirstPersonController>() is { } fpc)
        {
            fpc.crossHair = crosshair;
        }
    }

    // ------------------------------------------------------------------ key

    private static PickupKey BuildKey(GamePlayContext ctx, SceneObject root, GameSounds sounds)
    {
        Vector3 at;
        float yaw;
        if (ctx.Find("KeyPlace") is { } place)
        {
            at = place.Transform.Position;
            yaw = place.Transform.EulerAngles.Y + 25f;
        }
        else
        {
            var ground = TerrainShape.At(WorldSites.Key);
            var block = Solid(root, "ChoppingBlock", ChainMeshes.ChoppingBlock(BlockHeight), ground, 0f);
            var box = block.AddComponent<BoxCollider>();
            box.size = new Vector3(0.56f, BlockHeight, 0.56f);
            box.center = new Vector3(0f, BlockHeight / 2f, 0f);
            at = ground + new Vector3(0f, BlockHeight, 0f);
            yaw = 30f;
        }

        var o = Solid(root, "Key", ChainMeshes.Key(), at, yaw);
        var col = o.AddComponent<BoxCollider>();
        col.size = new Vector3(0.3f, 0.06f, 0.14f);
        col.center = new Vector3(-0.04f, 0.02f, 0f);
        AddOutline(o, on: false);
        var key = o.AddComponent<PickupKey>();
        key.pickClip = sounds.KeyPickup;
        ctx.Add("Key", o);
        return key;
    }

    // ------------------------------------------------------------------ chest and axe

    private static (ChestUnlock Chest, PickupAxe Axe) BuildChest(GamePlayContext ctx, SceneObject root, PickupKey key, GameSounds sounds)
    {
        Vector3 at;
        float yaw;
        if (ctx.Find("ChestPlace") is { } place)
        {
            at = place.Transform.Position;
            yaw = place.Transform.EulerAngles.Y;
        }
        else
        {
            // Facing the way the trail comes in.
            at = TerrainShape.At(WorldSites.Chest);
            var from = WorldSites.Trails[2][^2] - WorldSites.Chest;
            yaw = MathF.Atan2(from.X, from.Y) * MathX.Rad2Deg;
        }

        var o = Solid(root, "Chest", ChainMeshes.ChestBody(), at, yaw);

        // The closed chest as one box for the ray; the walls stay solid once it is open.
        var lidClosed = ChainMeshes.ChestSize;
        var box = o.AddComponent<BoxCollider>();
        box.size = lidClosed + new Vector3(0.02f, 0.02f, 0.02f);
        box.center = new Vector3(0f, lidClosed.Y / 2f, 0f);
        var walls = new SceneObject("Walls", o);
        var hl = ChainMeshes.ChestLength / 2f;
        var hw = ChainMeshes.ChestWidth / 2f;
        var h = ChainMeshes.ChestHeight;
        var t = ChainMeshes.ChestWall;
        foreach (var (c, s) in new[]
        {
            (new Vector3(0f, h / 2f, hw - (t / 2f)), new Vector3(ChainMeshes.ChestLength, h, t)),
            (new Vector3(0f, h / 2f, -hw + (t / 2f)), new Vector3(ChainMeshes.ChestLength, h, t)),
            (new Vector3(hl - (t / 2f), h / 2f, 0f), new Vector3(t, h, ChainMeshes.ChestWidth)),
            (new Vector3(-hl + (t / 2f), h / 2f, 0f), new Vector3(t, h, ChainMeshes.ChestWidth)),
            (new Vector3(0f, ChainMeshes.ChestFill / 2f, 0f), new Vector3(ChainMeshes.ChestLength, ChainMeshes.ChestFill, ChainMeshes.ChestWidth)),
        })
        {
            var wall = walls.AddComponent<BoxCollider>();
            wall.center = c;
            wall.size = s;
        }

        var lid = new SceneObject("Lid", o);
        lid.Transform.LocalPosition = new Vector3(0f, h, -hw);
        lid.AddComponent<MeshRenderer>().Set(ChainMeshes.ChestLid(), Lit("ChestLid"));

        Source(o, 0.9f);
        var anim = o.AddComponent<Mawpole.Engine.Animation.Animation>();
        anim.Clip = ChainClips.ChestOpen();
        AddOutline(o, on: false);
        var chest = o.AddComponent<ChestUnlock>();
        chest.openClip = sounds.ChestOpen;
        chest.keyObj = key;
        ctx.Add("Chest", o);

        // The axe across the sacking, its own object so the chest's rim does not take it in.
        var axeAt = o.Transform.TransformPoint(new Vector3(-0.02f, ChainMeshes.ChestFill + 0.005f, -0.03f));
        var axeObject = Solid(root, "Axe", ChainMeshes.Axe(), axeAt, yaw + 8f);
        var axeBox = axeObject.AddComponent<BoxCollider>();
        axeBox.size = new Vector3(ChainMeshes.AxeLength + 0.02f, 0.06f, 0.2f);
        axeBox.center = new Vector3(0f, 0f, 0.04f);
        AddOutline(axeObject, on: false);
        var axe = axeObject.AddComponent<PickupAxe>();
        axe.pickAxe = sounds.AxePickup;
        ctx.Add("Axe", axeObject);
        return (chest, axe);
    }

    // ------------------------------------------------------------------ door

    private static BreakDoor BuildDoor(GamePlayContext ctx, SceneObject root, GameSounds sounds)
    {
        var door = ctx.Find("CabinDoor");
        if (door is null)
        {
            // A door where the cabin's would be: in its front wall, facing the lake.
            var centre = WorldSites.Cabin;
            var outwards = Vector2.Normalize(WorldSites.CabinDoor - centre);
            var foot = TerrainShape.At(centre + (outwards * 2.5f));
            door = Solid(root, "CabinDoor", ChainMeshes.PlankDoor(DoorWidth, DoorHeight), foot + new Vector3(0f, DoorHeight / 2f, 0f),
                MathF.Atan2(outwards.X, outwards.Y) * MathX.Rad2Deg);
            ctx.Add("CabinDoor", door);
        }

        var look = door.GetComponent<MeshRenderer>();
        var bounds = look?.mesh?.Bounds ?? new Bounds(Vector3.Zero, new Vector3(DoorWidth, DoorHeight, 0.08f));
        if (door.GetComponent<Collider>() is null)
        {
            var box = door.AddComponent<BoxCollider>();
            box.center = bounds.Center;
            box.size = Vector3.Max(bounds.Size, new Vector3(0.1f, 0.1f, 0.1f));
        }

        var source = Source(door, 1f);
        source.volume = 1f;
        door.AddComponent<DoorBlowSound>().blowClip = sounds.AxeBlow;
        var t = door.Transform;
        var inwards = Vector3.Transform(-Vector3.UnitZ, t.LocalRotation);
        var anim = door.AddComponent<Mawpole.Engine.Animation.Animation>();
        anim.Clip = ChainClips.DoorBlow(t.LocalPosition, t.LocalEulerAngles, inwards);
        AddOutline(door, on: false);

        var breaker = door.AddComponent<BreakDoor>();
        breaker.breakDoorClip = sounds.DoorBreak;
        breaker.breakForce = BreakForce;
        breaker.forceDir = t.TransformDirection(new Vector3(0f, 0.3f, -1f));
        breaker.ParentOfPieces = BuildPieces(door, bounds);
        return breaker;
    }

    /// <summary>The door again as split planks under an inactive parent, each a light rigid body.</summary>
    private static SceneObject BuildPieces(SceneObject door, Bounds bounds)
    {
        var pieces = new SceneObject("DoorPieces", door);
        var width = bounds.Size.X;
        var height = bounds.Size.Y;
        const int Boards = 5;
        var boardWidth = width / Boards;
        var material = Lit("DoorPiece");
        var n = 0;
        for (var i = 0; i < Boards; i++)
        {
            // Each board splits once or twice at its own heights.
            var cuts = new List<float> { 0f };
            var splits = 1 + (i % 2);
            for (var s = 1; s <= splits; s++)
            {
                var jitter = (ProceduralNoise.Hash(i, s, 41) - 0.5f) * 0.25f;
                cuts.Add(Math.Clamp((s / (float)(splits + 1)) + jitter, 0.15f, 0.85f));
            }

            cuts.Add(1f);
            cuts.Sort();
            for (var c = 0; c + 1 < cuts.Count; c++)
            {
                var y0 = bounds.Min.Y + (cuts[c] * height) + 0.005f;
                var y1 = bounds.Min.Y + (cuts[c + 1] * height) - 0.005f;
                var size = new Vector3(boardWidth - 0.02f, y1 - y0, 0.055f);
                var piece = new SceneObject($"Piece{n}", pieces);
                piece.Transform.LocalPosition = new Vector3(bounds.Min.X + ((i + 0.5f) * boardWidth), (y0 + y1) / 2f, bounds.Center.Z);
                piece.AddComponent<MeshRenderer>().Set(ChainMeshes.PlankPiece(size, n), material);
                piece.AddComponent<BoxCollider>().size = size;
                var body = piece.AddComponent<Rigidbody>();
                body.mass = MathF.Max(0.5f, size.X * size.Y * size.Z * PlankDensity);
                body.angularDrag = 0.6f;
                n++;
            }
        }

        pieces.SetActive(false);
        return pieces;
    }

    // ------------------------------------------------------------------ oars

    private static PickupOars BuildOars(GamePlayContext ctx, SceneObject root, BreakDoor door, BoatEscape boat, GameSounds sounds)
    {
        // Leaning back against a wall, blades up: in the cabin's corner where the world keeps a
        // place for them, else against the front wall inside, right of the doorway.
        Vector3 foot;
        Quaternion frame;
        if (ctx.Find("OarsPlace") is { } place)
        {
            frame = place.Transform.Rotation;
            foot = place.Transform.Position + Vector3.Transform(new Vector3(0f, 0f, OarsClearOfWall), frame);
        }
        else
        {
            var t = door.Transform;
            var floor = door.GetComponent<MeshRenderer>()?.mesh?.Bounds.Min.Y ?? (-DoorHeight / 2f);
            frame = t.Rotation * MathX.Euler(0f, 180f, 0f);
            foot = t.TransformPoint(OarsFromDoor with { Y = floor });
        }

        // Tipped towards the wall behind them (the frame's -Z).
        var towardsWall = Vector3.Transform(-Vector3.UnitZ, frame);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, towardsWall));
        var turn = Quaternion.CreateFromAxisAngle(axis, OarsLean * MathX.Deg2Rad) * frame;
        var at = foot;
        var o = new SceneObject("Oars", root);
        o.Transform.Position = at;
        o.Transform.Rotation = turn;
        o.AddComponent<MeshRenderer>().Set(ChainMeshes.Oars(), Lit("Oars"));
        var box = o.AddComponent<BoxCollider>();
        box.size = ChainMeshes.OarsSize;
        box.center = new Vector3(0f, ChainMeshes.OarLength / 2f, 0f);
        AddOutline(o, on: false);
        var oars = o.AddComponent<PickupOars>();
        oars.escapingBoat = boat;
        oars.pickOars = sounds.OarsPickup;
        ctx.Add("Oars", o);
        return oars;
    }

    // ------------------------------------------------------------------ boat

    private static BoatEscape BuildBoat(GamePlayContext ctx, SceneObject root)
    {
        var o = ctx.Find("Boat");
        if (o is null)
        {
            // Alongside the jetty's end, bow out towards the lake.
            var along = Vector2.Normalize(WorldSites.JettyEnd - WorldSites.JettyShore);
            var side = new Vector2(along.Y, -along.X);
            var xz = WorldSites.JettyEnd - (along * 1.2f) + (side * BoatOffJetty);
            o = Solid(root, "Boat", ChainMeshes.RowingBoat(), new Vector3(xz.X, WorldSites.WaterLevel, xz.Y),
                MathF.Atan2(along.X, along.Y) * MathX.Rad2Deg);
            ctx.Add("Boat", o);
        }

        // What the player boards is a part of the boat, not the boat itself: boarding switches it
        // off for good, while the hull stays afloat for the ending to row away.
        var boarding = o.Children.FirstOrDefault(static c => c.Name == BoardingName);
        if (boarding is null)
        {
            boarding = new SceneObject(BoardingName, o);
            var b = o.GetComponent<MeshRenderer>()?.mesh?.Bounds ?? new Bounds(new Vector3(0f, 0.2f, 0f), new Vector3(1.4f, 0.7f, 3.6f));
            var box = boarding.AddComponent<BoxCollider>();
            box.center = b.Center;
            box.size = b.Size;
        }

        // The rim goes round the whole hull, so it sits on the boat.
        AddOutline(o, on: false);
        return boarding.AddComponent<BoatEscape>();
    }

    /// <summary>The boat's usable part, under the boat.</summary>
    public const string BoardingName = "BoatBoarding";

    // ------------------------------------------------------------------ hints

    /// <summary>The goals of the escape's stages as the pause panel and the map name them.</summary>
    public const string KeyObjective = "Find the key";
    public const string ChestObjective = "Open the chest in the shed";
    public const string AxeObjective = "Take the axe from the chest";
    public const string DoorObjective = "Break down the cabin's door";
    public const string OarsObjective = "Take the oars";
    public const string BoatObjective = "Row away in the boat at the jetty";

    /// <summary>
    /// The hint manager with one hint for each stage of the escape, in the order they are passed.
    /// Stages of the story that come before them are put ahead of these by the story's part.
    /// </summary>
    private static void BuildHints(GamePlayContext ctx, SceneObject root, HintsHolder[] stages)
    {
        var canvas = ctx.Find("MobileControls") ?? Ui.CreateCanvas("HintCanvas", GameplayUiBuilder.MobileControlsOrder).SceneObject;
        var managerObject = new SceneObject("HintManager", root);
        managerObject.SetActive(false);
        var hints = managerObject.AddComponent<HintManager>();
        hints.playerCam = ctx.Find("PlayerCamera")?.GetComponent<Camera>()!;
        hints.hintButton = BuildHintButton(canvas, hints);
        hints.hintIndicator = BuildMarker(canvas);
        hints.hintHolders.AddRange(stages);

        managerObject.SetActive(true);
        ctx.Add("HintManager", managerObject);
        ctx.Add("HintButton", hints.hintButton.SceneObject);
        ctx.Add("HintMarker", hints.hintIndicator.SceneObject);
    }

    private static readonly Vector4 Bone = Ui.Hex("#e6ddcd");
    private static readonly Vector4 Glow = new(1f, 0.82f, 0.5f, 1f);

    /// <summary>A round on-screen button at the top left, like the touch controls: an eye, "HINT", and a small "AD".</summary>
    private static Button BuildHintButton(SceneObject canvas, HintManager hints)
    {
        var button = Ui.CreateButton(canvas, "HintButton", string.Empty, 20f, new Vector4(0.03f, 0.035f, 0.045f, 0.55f), Bone, hints.ViewHintAd);
        button.SceneObject.AddComponent<BoundButton>().action = "Hint"; // H, or the pad's left bumper
        var img = (Image)button.targetGraphic!;
        img.texture = GameplayArt.Disc;
        // Below the breath bar, clear of its label.
        button.rectTransform.Place(new Vector2(0f, 1f), new Vector2(112f, -176f), new Vector2(128f, 128f), new Vector2(0.5f, 0.5f));
        var rim = Ui.CreateImage(button.SceneObject, "Rim", new Vector4(1f, 0.86f, 0.6f, 0.6f), GameplayArt.Ring);
        rim.raycastTarget = false;
        rim.rectTransform.Stretch();
        var eye = Ui.CreateImage(button.SceneObject, "Eye", Glow, HintArt.Eye);
        eye.raycastTarget = false;
        eye.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 16f), new Vector2(56f, 56f), new Vector2(0.5f, 0.5f));
        var label = Ui.CreateText(button.SceneObject, "Hint", "HINT", 26f, Bone);
        label.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -24f), new Vector2(120f, 32f), new Vector2(0.5f, 0.5f));
        label.shadowOffset = new Vector2(1.5f, -1.5f);
        var ad = Ui.CreateText(button.SceneObject, "Ad", "AD", 16f, new Vector4(0.75f, 0.72f, 0.66f, 0.9f));
        ad.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -46f), new Vector2(60f, 20f), new Vector2(0.5f, 0.5f));
        return button;
    }

    /// <summary>The marker: a glowing pin that pulses gently, with the distance beneath it.</summary>
    /// <summary>The pictures of what the player carries, in a row beside the hint button.</summary>
    private static void BuildHeldItems(GamePlayContext ctx, (PickupKey Key, ChestUnlock Chest, PickupAxe Axe, BreakDoor Door, PickupOars Oars, BoatEscape Boat) chain)
    {
        var canvas = ctx.Find("MobileControls") ?? Ui.CreateCanvas("ItemsCanvas", GameplayUiBuilder.MobileControlsOrder).SceneObject;
        var row = new SceneObject("HeldItems", canvas);
        row.SetActive(false);
        var items = row.AddComponent<HeldItems>();
        (items.key, items.chest, items.axe, items.door, items.oars, items.boat) = chain;
        (string Name, Texture Picture)[] pictures = [("KeyIcon", ItemArt.KeyIcon), ("AxeIcon", ItemArt.AxeIcon), ("OarsIcon", ItemArt.OarsIcon)];
        var icons = new Image[pictures.Length];
        for (var i = 0; i < pictures.Length; i++)
        {
            var back = Ui.CreateImage(row, pictures[i].Name, new Vector4(0.03f, 0.035f, 0.045f, 0.55f), GameplayArt.Disc);
            back.raycastTarget = false;
            back.rectTransform.Place(new Vector2(0f, 1f), new Vector2(226f + (i * 86f), -176f), new Vector2(76f, 76f), new Vector2(0.5f, 0.5f));
            var picture = Ui.CreateImage(back.SceneObject, "Picture", Bone, pictures[i].Picture);
            picture.raycastTarget = false;
            picture.rectTransform.Stretch(10f, 10f, 10f, 10f);
            back.SceneObject.SetActive(false);
            icons[i] = back;
        }

        (items.keyIcon, items.axeIcon, items.oarsIcon) = (icons[0], icons[1], icons[2]);
        row.SetActive(true);
        ctx.Add("HeldItems", row);
    }

    private static Image BuildMarker(SceneObject canvas)
    {
        var marker = Ui.CreateImage(canvas, "HintMarker", Glow, HintArt.Marker);
        marker.raycastTarget = false;
        marker.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(56f, 70f), new Vector2(0.5f, 0.5f));
        var distance = Ui.CreateText(marker.SceneObject, "Distance", "0m", 30f, Bone);
        distance.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, -20f), new Vector2(160f, 36f), new Vector2(0.5f, 0.5f));
        distance.wrap = false;
        distance.outlineWidth = 1.5f;
        distance.shadowOffset = new Vector2(1.5f, -1.5f);
        marker.rectTransform.TweenScale(new Vector2(1.12f, 1.12f), 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetUpdate(true);
        return marker;
    }

    // ------------------------------------------------------------------ helpers

    /// <summary>A drawn object at a place on the ground, turned about the vertical.</summary>
    private static SceneObject Solid(SceneObject parent, string name, Mesh mesh, Vector3 position, float yaw)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        o.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        o.AddComponent<MeshRenderer>().Set(mesh, Lit(name));
        return o;
    }

    private static Material Lit(string name) => new(Shader.Lit, name);

    private static void Set(this MeshRenderer r, Mesh mesh, Material material)
    {
        r.mesh = mesh;
        r.sharedMaterial = material;
    }

    private static AudioSource Source(SceneObject o, float volume)
    {
        var s = o.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.spatialBlend = 1f;
        s.minDistance = 1.5f;
        s.maxDistance = 30f;
        s.volume = volume;
        return s;
    }

    private static void AddOutline(SceneObject o, bool on)
    {
        var outline = o.AddComponent<Outline>();
        outline.Enabled = on;
    }
}
