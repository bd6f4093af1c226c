using System.Globalization;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Mawpole.Engine.Platform;
using Mawpole.Engine.Rendering;
using Mawpole.Game.audio;
using Mawpole.Engine.Services;

namespace Mawpole.Game.ui;

/// <summary>
/// The player's options: read from the stored preferences, put into effect at once, and written
/// back with every change. Music and effects keep the audio manager's own switches and keys.
/// </summary>
public static class GameSettings
{
    public const string VOLUME_KEY = "MASTER_VOLUME";
    public const string SENSITIVITY_KEY = "LOOK_SENSITIVITY";
    public const string INVERT_KEY = "INVERT_LOOK";
    public const string FOV_KEY = "FIELD_OF_VIEW";
    public const string SUBTITLE_KEY = "SUBTITLE_SIZE";
    public const string FULLSCREEN_KEY = "FULLSCREEN";
    public const string CAPTIONS_KEY = "SOUND_CAPTIONS";
    public const string RENDER_SCALE_KEY = "RENDER_SCALE";
    public const string BINDING_PREFIX = "KEY_";
    public const string DIFFICULTY_KEY = "DIFFICULTY";
    public const string FRAME_CAP_KEY = "FRAME_CAP";
    public const string VSYNC_KEY = "VSYNC";
    public const string BRIGHTNESS_KEY = "BRIGHTNESS";
    public const string ONSCREEN_KEY = "ONSCREEN_CONTROLS";

    /// <summary>The 3D view's gamma: 1 as the night was made, above it lifts the dark.</summary>
    public const float DefaultBrightness = 1f;
    public const float MinBrightness = 0.5f;
    public const float MaxBrightness = 2f;
    public const float BrightnessStep = 0.1f;

    /// <summary>The frame caps the player can pick, in the order the settings step through them; 0 is unlimited.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 0];

    public const int DefaultFrameCap = 60;

    public const float DefaultFieldOfView = 60f;
    public const float MinFieldOfView = 50f;
    public const float MaxFieldOfView = 90f;
    public const float MinSensitivity = 0.2f;
    public const float MaxSensitivity = 3f;
    public const float MinSubtitleScale = 0.75f;
    public const float MaxSubtitleScale = 1.75f;

    /// <summary>The subtitle line's size at scale 1.</summary>
    public const float SubtitleBaseSize = 40f;

    /// <summary>The actions a player may move to other keys: a rig button, or one side of a rig axis, and the key it starts on.</summary>
    public static readonly (string Action, string Rig, int Side, KeyCode Default)[] Bindable =
    [
        ("Forward", "Vertical", 1, KeyCode.W),
        ("Back", "Vertical", -1, KeyCode.S),
        ("Left", "Horizontal", -1, KeyCode.A),
        ("Right", "Horizontal", 1, KeyCode.D),
        ("Run", "Run", 0, KeyCode.LeftShift),
        ("Jump", "Jump", 0, KeyCode.Space),
        ("Interact", "Interact", 0, KeyCode.F),
        ("Reload", "Reload", 0, KeyCode.R),
        ("Pause", "Pause", 0, KeyCode.Escape),
    ];

    /// <summary>Keys that keep their one job whatever is bound: the map, the item switch, the hint, going back, the frame time, full screen, and the arrows.</summary>
    public static readonly (KeyCode Key, string Job)[] FixedKeys =
    [
        (KeyCode.M, "opens the map"),
        (KeyCode.Q, "switches the flashlight and the rifle"),
        (KeyCode.H, "asks for a hint"),
        (KeyCode.Escape, "goes back"),
        (tools.FPSDisplay.ToggleKey, "shows the frame time"),
        (KeyCode.F11, "sets full screen"),
        (KeyCode.UpArrow, "walks forward"),
        (KeyCode.DownArrow, "walks back"),
        (KeyCode.LeftArrow, "steps left"),
        (KeyCode.RightArrow, "steps right"),
    ];

    /// <summary>Logged once when stored bindings had to be put back.</summary>
    public const string BindingsRestoredWarning = "Key bindings that clashed or were unbound are back on their defaults: ";

    public static float MasterVolume { get; private set; } = 1f;

    public static float LookSensitivity { get; private set; } = 1f;

    public static bool InvertLook { get; private set; }

    public static float FieldOfView { get; private set; } = DefaultFieldOfView;

    public static float SubtitleScale { get; private set; } = 1f;

    /// <summary>The window fills the screen (F11 flips it too; the window stores how it was left at quit).</summary>
    public static bool FullScreen => Screen.fullScreen;

    /// <summary>Bracketed words for the sounds that matter, for those who play without hearing them; off at first.</summary>
    public static bool SoundCaptions { get; private set; }

    /// <summary>How the night plays; "Story" until the player chooses.</summary>
    public static Difficulty Difficulty { get; private set; }

    /// <summary>The player has chosen a difficulty once (the first START asks), so START no longer asks.</summary>
    public static bool DifficultyChosen { get; private set; }

    /// <summary>The monster hears, and the pacing of its hunt is watched over.</summary>
    public static bool Hunted => Difficulty == Difficulty.Hunted;

    /// <summary>The 3D view's share of the window's resolution, or <see cref="RenderScale.Auto"/> (the default).</summary>
    public static float RenderScaleSetting { get; private set; } = RenderScale.Auto;

    /// <summary>
    /// Set by the desktop when no sound device could be opened: sound captions are then on unless
    /// the player has chosen otherwise in the options, and the game says so once.
    /// </summary>
    public static bool NoSoundDevice { get; set; }

    public const string SilentCaptionsNotice = "No sound device was found: sound captions are on";

    private static long s_SilenceToldFor;

    /// <summary>Frames per second the window is held to; 0 draws as fast as it can.</summary>
    public static int FrameCap { get; private set; } = DefaultFrameCap;

    /// <summary>The window waits for the screen's refresh before showing a frame (no tearing).</summary>
    public static bool VerticalSync { get; private set; } = true;

    /// <summary>The gamma the 3D view is drawn with (the HUD and the menus are not touched).</summary>
    public static float Brightness { get; private set; } = DefaultBrightness;

    /// <summary>The player has set the brightness once (on the first start's screen or in the settings).</summary>
    public static bool HasChosenBrightness => Preferences.HasKey(BRIGHTNESS_KEY);

    /// <summary>When the touch buttons (RUN, JUMP, SWAP, USE, the rifle's) show; the pause and map buttons always do.</summary>
    public static OnScreenControlsMode OnScreenControls { get; private set; }

    public static event Action? Changed;

    /// <summary>Reads every option from the stored preferences (a missing or unreadable value keeps its default) and applies them.</summary>
    public static void Load()
    {
        MasterVolume = ReadFloat(VOLUME_KEY, 1f, 0f, 1f);
        LookSensitivity = ReadFloat(SENSITIVITY_KEY, 1f, MinSensitivity, MaxSensitivity);
        InvertLook = ReadBool(INVERT_KEY, false);
        FieldOfView = ReadFloat(FOV_KEY, DefaultFieldOfView, MinFieldOfView, MaxFieldOfView);
        SubtitleScale = ReadFloat(SUBTITLE_KEY, 1f, MinSubtitleScale, MaxSubtitleScale);
        Screen.fullScreen = ReadBool(FULLSCREEN_KEY, false);
        SoundCaptions = ReadBool(CAPTIONS_KEY, NoSoundDevice);
        DifficultyChosen = Enum.TryParse<Difficulty>(Preferences.GetString(DIFFICULTY_KEY, string.Empty), out var difficulty) && Enum.IsDefined(difficulty);
        Difficulty = DifficultyChosen ? difficulty : Difficulty.Story;
        RenderScaleSetting = ReadRenderScale();
        if (NoSoundDevice && !Preferences.HasKey(CAPTIONS_KEY) && s_SilenceToldFor != (GameEngine.Current?.Serial ?? 0))
        {
            s_SilenceToldFor = GameEngine.Current?.Serial ?? 0;
            Log.Info(SilentCaptionsNotice);
            ScreenNotice.Show(SilentCaptionsNotice);
        }

        FrameCap = int.TryParse(Preferences.GetString(FRAME_CAP_KEY, string.Empty), NumberStyles.None, CultureInfo.InvariantCulture, out var cap)
            && FrameCaps.Contains(cap) ? cap : DefaultFrameCap;
        VerticalSync = ReadBool(VSYNC_KEY, true);
        Brightness = ReadFloat(BRIGHTNESS_KEY, DefaultBrightness, MinBrightness, MaxBrightness);
        OnScreenControls = Enum.TryParse<OnScreenControlsMode>(Preferences.GetString(ONSCREEN_KEY, string.Empty), out var mode) && Enum.IsDefined(mode)
            && !int.TryParse(Preferences.GetString(ONSCREEN_KEY, string.Empty), out _) ? mode : OnScreenControlsMode.Auto;
        LoadBindings();
        Apply();
    }

    /// <summary>
    /// The stored keys, each checked: one that is not a keyboard key, that a fixed job keeps, or
    /// that two actions share, puts those actions back on their own first keys (stored so), with
    /// one warning for the lot, so that no key is ever left doing two things after a start.
    /// </summary>
    private static void LoadBindings()
    {
        var chosen = Bindable.ToDictionary(b => b.Action, b => b.Default, StringComparer.Ordinal);
        var restored = new List<string>();
        foreach (var (action, _, _, _) in Bindable)
        {
            if (!Preferences.HasKey(BINDING_PREFIX + action))
            {
                continue;
            }

            // The key by its name only: a number would name whatever key sits at that place.
            var stored = Preferences.GetString(BINDING_PREFIX + action, string.Empty);
            if (Enum.TryParse<KeyCode>(stored, out var key) && key.ToString() == stored && IsKeyboardKey(key) && FixedJob(key, action) is null)
            {
                chosen[action] = key;
            }
            else
            {
                restored.Add(action);
            }
        }

        // Actions on a shared key go back to their own; repeat, since a default may meet a stored key.
        while (chosen.GroupBy(p => p.Value).FirstOrDefault(g => g.Count() > 1) is { } shared)
        {
            foreach (var (action, _) in shared.ToList())
            {
                var own = Bindable.First(b => b.Action == action).Default;
                if (chosen[action] != own)
                {
                    chosen[action] = own;
                    restored.Add(action);
                }
            }
        }

        foreach (var (action, key) in chosen)
        {
            SetRigKey(action, key);
        }

        if (restored.Count == 0)
        {
            return;
        }

        var names = Bindable.Select(b => b.Action).Where(restored.Contains).ToList();
        foreach (var action in names)
        {
            Preferences.SetString(BINDING_PREFIX + action, chosen[action].ToString());
        }

        Preferences.Save();
        Log.Warning(BindingsRestoredWarning + string.Join(", ", names.Select(a => $"{a} ({KeyName(chosen[a])})")));
    }

    /// <summary>A key of the keyboard (not a pad button, a mouse button or nothing).</summary>
    public static bool IsKeyboardKey(KeyCode key) => key is > KeyCode.None and < KeyCode.JoystickA;

    /// <summary>What a fixed key does, or null when <paramref name="action"/> may have it (Esc is the pause key's own).</summary>
    public static string? FixedJob(KeyCode key, string action)
    {
        if (key == KeyCode.Escape && action == "Pause")
        {
            return null;
        }

        foreach (var (k, job) in FixedKeys)
        {
            if (k == key)
            {
                return job;
            }
        }

        return null;
    }

    /// <summary>Puts every option into effect on what is there now: listener, rig, screen, player camera, subtitles.</summary>
    public static void Apply()
    {
        AudioListener.volume = MasterVolume;
        RenderScale.Setting = RenderScaleSetting;
        GameInput.Rig.LookSensitivity = LookSensitivity;
        GameInput.Rig.InvertLook = InvertLook;
        if (SceneObject.Find("PlayerCamera")?.GetComponent<Camera>() is { } cam)
        {
            cam.fieldOfView = FieldOfView;
        }

        foreach (var controller in SceneObject.FindObjectsOfType<player.FirstPersonController>(true))
        {
            controller.m_FovKick.originalFov = FieldOfView;
        }

        if (SceneObject.Find("SubtitleText")?.GetComponent<Engine.UI.Text>() is { } subtitle)
        {
            subtitle.fontSize = SubtitleBaseSize * SubtitleScale;
        }

        Changed?.Invoke();
    }

    public static void SetMusic(bool on)
    {
        AudioManager.IsMusicOn = on;
        if (AudioManager.Instance is { } audio)
        {
            if (on)
            {
                var source = audio.GetMusicSource();
                audio.PlayMusic(audio.GetRequestedMusic(), source.volume > 0f ? source.volume : 1f, true);
            }
            else
            {
                audio.GetMusicSource().Stop();
            }

            audio.ApplySwitches();
            audio.SaveAudioSettings();
        }

        Changed?.Invoke();
    }

    public static void SetEffects(bool on)
    {
        AudioManager.IsSfxOn = on;
        if (!on)
        {
            AudioManager.Instance?.GetSfxSource().Stop();
        }

        AudioManager.Instance?.ApplySwitches();
        AudioManager.Instance?.SaveAudioSettings();
        Changed?.Invoke();
    }

    public static void SetMasterVolume(float v) => Store(VOLUME_KEY, MasterVolume = Math.Clamp(Finite(v, 1f), 0f, 1f));

    public static void SetLookSensitivity(float v) => Store(SENSITIVITY_KEY, LookSensitivity = Math.Clamp(Finite(v, 1f), MinSensitivity, MaxSensitivity));

    public static void SetInvertLook(bool v) => Store(INVERT_KEY, InvertLook = v);

    public static void SetFieldOfView(float v) => Store(FOV_KEY, FieldOfView = Math.Clamp(Finite(v, DefaultFieldOfView), MinFieldOfView, MaxFieldOfView));

    public static void SetSubtitleScale(float v) => Store(SUBTITLE_KEY, SubtitleScale = Math.Clamp(Finite(v, 1f), MinSubtitleScale, MaxSubtitleScale));

    public static void SetFullScreen(bool v) => Store(FULLSCREEN_KEY, Screen.fullScreen = v);

    public static void SetSoundCaptions(bool v) => Store(CAPTIONS_KEY, SoundCaptions = v);

    /// <summary>Chooses how the night plays; it takes effect at once, in a night under way too.</summary>
    public static void SetDifficulty(Difficulty v)
    {
        Difficulty = v;
        DifficultyChosen = true;
        Preferences.SetString(DIFFICULTY_KEY, v.ToString());
        Preferences.Save();
        Apply();
    }

    /// <summary>Stored as "Auto" or as the fraction ("0.7").</summary>
    public static void SetRenderScale(float v)
    {
        RenderScaleSetting = RenderScale.Sanitize(v);
        Preferences.SetString(RENDER_SCALE_KEY, RenderScaleSetting == RenderScale.Auto
            ? "Auto" : RenderScaleSetting.ToString("0.##", CultureInfo.InvariantCulture));
        Preferences.Save();
        Apply();
    }

    /// <summary>Picks the next (or previous) frame cap of <see cref="FrameCaps"/>, stopping at either end.</summary>
    public static void StepFrameCap(int direction)
    {
        var i = Math.Clamp(Array.IndexOf(FrameCaps, FrameCap) + Math.Sign(direction), 0, FrameCaps.Length - 1);
        FrameCap = FrameCaps[i];
        Preferences.SetString(FRAME_CAP_KEY, FrameCap.ToString(CultureInfo.InvariantCulture));
        Preferences.Save();
        Apply();
    }

    public static void SetVerticalSync(bool v) => Store(VSYNC_KEY, VerticalSync = v);

    public static void SetOnScreenControls(OnScreenControlsMode mode)
    {
        OnScreenControls = Enum.IsDefined(mode) ? mode : OnScreenControlsMode.Auto;
        Preferences.SetString(ONSCREEN_KEY, OnScreenControls.ToString());
        Preferences.Save();
        Apply();
    }

    /// <summary>Auto, On, Off and round again, as the settings' button steps.</summary>
    public static void NextOnScreenControls() => SetOnScreenControls((OnScreenControlsMode)(((int)OnScreenControls + 1) % 3));

    public static void SetBrightness(float v) =>
        Store(BRIGHTNESS_KEY, Brightness = Math.Clamp(MathF.Round(Finite(v, DefaultBrightness) * 100f) / 100f, MinBrightness, MaxBrightness));

    /// <summary>How a frame cap reads in the settings.</summary>
    public static string FrameCapName(int cap) => cap > 0 ? cap.ToString(CultureInfo.InvariantCulture) : "Unlimited";

    /// <summary>
    /// Moves an action to <paramref name="key"/>; an action that had that key gives it up and takes
    /// this action's old key, so no key ever does two things and none is lost. A key with a fixed
    /// job (the map, the switch, going back, the arrows...) is refused. Returns what the key binder
    /// says about it: which action took the old key, why the key was refused, or nothing.
    /// </summary>
    public static string Bind(string action, KeyCode key)
    {
        if (!Bindable.Any(b => b.Action == action) || !IsKeyboardKey(key))
        {
            return string.Empty;
        }

        if (FixedJob(key, action) is { } job)
        {
            return $"{KeyName(key)} {job}: pick another key for {action}";
        }

        var old = KeyOf(action);
        if (old == key)
        {
            return string.Empty;
        }

        var said = string.Empty;
        foreach (var (other, _, _, _) in Bindable)
        {
            if (other != action && KeyOf(other) == key)
            {
                SetRigKey(other, old);
                Preferences.SetString(BINDING_PREFIX + other, old.ToString());
                said = $"{KeyName(key)} was {other}'s: {other} is on {KeyName(old)} now";
            }
        }

        SetRigKey(action, key);
        Preferences.SetString(BINDING_PREFIX + action, key.ToString());
        Preferences.Save();
        Changed?.Invoke();
        return said;
    }

    /// <summary>The keyboard key the action is bound to now (the first key of its rig binding).</summary>
    public static KeyCode KeyOf(string action)
    {
        var (_, rig, side, _) = Bindable.First(b => b.Action == action);
        var keys = side == 0 ? GameInput.Rig.ButtonKeys[rig]
            : side > 0 ? GameInput.Rig.AxisKeys[rig].Positive : GameInput.Rig.AxisKeys[rig].Negative;
        return keys.Length > 0 ? keys[0] : KeyCode.None;
    }

    /// <summary>The first key of a rig button that is not moved on the panel ("Switch", "Map", "Fire"...), for the texts that name it.</summary>
    public static KeyCode RigKey(string button) =>
        GameInput.Rig.ButtonKeys.TryGetValue(button, out var keys) && keys.Length > 0 ? keys[0] : KeyCode.None;

    /// <summary>How a key is written on the key caps of the panels.</summary>
    public static string KeyName(KeyCode key) => key switch
    {
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        KeyCode.Escape => "Esc",
        KeyCode.Return => "Return",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftAlt => "Left Alt",
        KeyCode.RightAlt => "Right Alt",
        KeyCode.Mouse0 => "Left mouse",
        KeyCode.Mouse1 => "Right mouse",
        KeyCode.Mouse2 => "Middle mouse",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    /// <summary>How a gamepad button is written on the controls panel; empty for none.</summary>
    public static string PadName(KeyCode key) => key switch
    {
        KeyCode.JoystickA => "A",
        KeyCode.JoystickB => "B",
        KeyCode.JoystickX => "X",
        KeyCode.JoystickY => "Y",
        KeyCode.JoystickStart => "Start",
        KeyCode.JoystickBack => "Back",
        KeyCode.JoystickLeftStick => "Left stick click",
        KeyCode.JoystickRightStick => "Right stick click",
        KeyCode.JoystickLeftBumper => "Left bumper",
        KeyCode.JoystickRightBumper => "Right bumper",
        KeyCode.JoystickLeftTrigger => "Left trigger",
        KeyCode.JoystickRightTrigger => "Right trigger",
        KeyCode.JoystickDpadUp => "D-pad up",
        KeyCode.JoystickDpadDown => "D-pad down",
        KeyCode.JoystickDpadLeft => "D-pad left",
        KeyCode.JoystickDpadRight => "D-pad right",
        _ => string.Empty,
    };

    /// <summary>Forgets every option in memory (a fresh start; the stored ones stay).</summary>
    public static void ResetToDefaults()
    {
        MasterVolume = 1f;
        LookSensitivity = 1f;
        InvertLook = false;
        FieldOfView = DefaultFieldOfView;
        SubtitleScale = 1f;
        Screen.fullScreen = false;
        SoundCaptions = false;
        Difficulty = Difficulty.Story;
        DifficultyChosen = false;
        RenderScaleSetting = RenderScale.Auto;
        RenderScale.Reset();
        FrameCap = DefaultFrameCap;
        VerticalSync = true;
        Brightness = DefaultBrightness;
        OnScreenControls = OnScreenControlsMode.Auto;
    }

    private static void SetRigKey(string action, KeyCode key)
    {
        var (_, rig, side, _) = Bindable.First(b => b.Action == action);
        if (side == 0)
        {
            GameInput.Rig.ButtonKeys[rig] = Replace(GameInput.Rig.ButtonKeys[rig], key);
        }
        else
        {
            var (pos, neg) = GameInput.Rig.AxisKeys[rig];
            GameInput.Rig.AxisKeys[rig] = side > 0 ? (Replace(pos, key), neg) : (pos, Replace(neg, key));
        }
    }

    /// <summary>The first key is the player's; the others (arrows, pad) stay as they were.</summary>
    private static KeyCode[] Replace(KeyCode[] keys, KeyCode key)
    {
        var copy = keys.Length > 0 ? (KeyCode[])keys.Clone() : new KeyCode[1];
        copy[0] = key;
        return copy;
    }

    private static void Store(string key, float value)
    {
        Preferences.SetString(key, value.ToString("0.###", CultureInfo.InvariantCulture));
        Preferences.Save();
        Apply();
    }

    private static void Store(string key, bool value)
    {
        Preferences.SetString(key, value ? "True" : "False");
        Preferences.Save();
        Apply();
    }

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;

    private static float ReadFloat(string key, float fallback, float min, float max) =>
        float.TryParse(Preferences.GetString(key, string.Empty), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? Math.Clamp(v, min, max) : fallback;

    private static float ReadRenderScale()
    {
        var s = Preferences.GetString(RENDER_SCALE_KEY, string.Empty);
        return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? RenderScale.Sanitize(v) : RenderScale.Auto;
    }

    private static bool ReadBool(string key, bool fallback) =>
        Preferences.GetString(key, string.Empty) is var s && bool.TryParse(s, out var b) ? b : fallback;
}
