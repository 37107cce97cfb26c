/*
 * Turns the darkness JSON into checked settings, then stamps them onto the scene's fog world and
 * the survivor's sight template. Current caches one instance per game, taken from the worker's
 * read if ReadAhead started one, otherwise loaded on the spot. Load reads the text, Parse
 * deserialises it and Check replaces each bad value by itself, so one mistake does not discard the
 * rest. Problem lines pass through Report, which keeps them on the instance and sends them to the
 * log or to a held list. BuildWorld and RevealerTemplate rely on values that have passed Check.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;
using Marrowgate.Utility;

namespace FOW;

/// <summary>
/// The darkness of hard levels as data (content/fog/darkness.json): the fog world's look and the survivor's sight.
/// Read once per game and checked then; a value out of range is reported and its default kept.
/// </summary>
public sealed class DarknessSettings
{
    public const string DefaultFile = "darkness.json";

    /// <summary>
    /// The initialisers are the defaults: they stand for a key missing from the JSON, and Check
    /// reads them again from a new instance as fallbacks.
    /// </summary>
    public sealed class WorldValues
    {
        public FogOfWarType FogType { get; set; } = FogOfWarType.Soft;
        public float[] UnknownColor { get; set; } = [0.03f, 0.03f, 0.05f, 1f];
        public float EdgeSoftenDistance { get; set; } = 0.35f;
        public float UnobscuredSoftenDistance { get; set; } = 0.5f;
        public float SightExtraAmount { get; set; } = 0.3f;
        public FogOfWarFadeType FogFade { get; set; } = FogOfWarFadeType.Smoothstep;
        public bool UseMiniMap { get; set; } = true;
        public float[] MiniMapColor { get; set; } = [0.02f, 0.02f, 0.03f, 0.95f];
        public int FowResX { get; set; } = 128;
        public int FowResY { get; set; } = 128;
        /// <summary>How far the fog's world bounds reach past the level's outer cells.</summary>
        public float BoundsMargin { get; set; } = 2f;
    }

    public sealed class RevealerValues
    {
        public float ViewRadius { get; set; } = 9f;
        public float SoftenDistance { get; set; } = 2.5f;
        public float ViewAngle { get; set; } = 360f;
        public float UnobscuredRadius { get; set; } = 1.5f;
        /// <summary>
        /// Rays per degree in the first fan: 360° × 0.5 gives 180 rays, which lie 360 / 179 ≈ 2.01°
        /// apart.
        /// </summary>
        public float RaycastResolution { get; set; } = 0.5f;
        public float EyeOffset { get; set; } = 1f;
        public float VisionHeight { get; set; } = 4f;
        public float VisionHeightSoftenDistance { get; set; } = 1.5f;
    }

    public WorldValues World { get; set; } = new();
    public RevealerValues Revealer { get; set; } = new();

    /// <summary>
    /// Filled by Report, never from the file; a key of this name in the JSON is ignored.
    /// </summary>
    [JsonIgnore] public List<string> Problems { get; } = new();

    /// <summary>
    /// One game's cached settings together with its read-ahead, kept in the host state rather than
    /// in statics.
    /// </summary>
    sealed class Slot
    {
        public DarknessSettings? Settings;
        public readonly ContentReadAhead<DarknessSettings> Reading = new();
    }

    /// <summary>Where problem lines go while the settings are read: null logs them at once.</summary>
    List<string>? held;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "fog", DefaultFile);

    /// <summary>The settings of this game, read on first use.</summary>
    public static DarknessSettings Current
    {
        get
        {
            var slot = HostState<Slot>.Current;
            // The first non-null source wins and is cached: the cached instance, the read-ahead's
            // result, then a read on this thread.
            return slot.Settings ??= slot.Reading.Take() ?? Load(DefaultPath);
        }
    }

    /// <summary>Starts reading the shipped settings on a worker thread while the game starts up (see <see cref="ContentReadAhead{T}"/>).</summary>
    public static void ReadAhead()
    {
        var slot = HostState<Slot>.Current;
        // The lambda's list collects the problem lines of the worker's read, so they are not
        // logged from there. Nothing starts once the settings are cached.
        if (slot.Settings is null) slot.Reading.Start(held => Load(DefaultPath, held));
    }

    /// <summary>
    /// The converter lets the file give enums by name, such as "Soft" or "Smoothstep". Property
    /// names must match in case, as the serializer's default demands.
    /// </summary>
    static readonly JsonSerializerOptions ReadOptions = new() { Converters = { new JsonStringEnumConverter() } };

    public static DarknessSettings Load(string path) => Load(path, null);

    static DarknessSettings Load(string path, List<string>? held)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (IOException e)
        {
            // A missing file or folder also ends here, since both exceptions derive from
            // IOException. This line bypasses the instance's Report, so Problems of the returned
            // defaults stays empty.
            ContentErrors.Report(held, $"The darkness settings {path} could not be read: {e.Message}; the defaults are used.");
            return new DarknessSettings();
        }
        return Parse(Path.GetFileName(path), text, held);
    }

    public static DarknessSettings Parse(string fileName, string json) => Parse(fileName, json, null);

    static DarknessSettings Parse(string fileName, string json, List<string>? held)
    {
        DarknessSettings settings;
        // The JSON literal null deserialises to null and becomes plain defaults, which then pass
        // through Check like any other settings.
        try { settings = JsonSerializer.Deserialize<DarknessSettings>(json, ReadOptions) ?? new DarknessSettings(); }
        catch (JsonException e)
        {
            // Malformed JSON leaves no usable instance, so a new one carries the message. The list
            // must be set before Report and is dropped afterwards, so that the settings keep no
            // reference to the caller's list.
            settings = new DarknessSettings { held = held };
            settings.Report($"The darkness settings {fileName} do not read: {e.Message}; the defaults are used.");
            settings.held = null;
            return settings;
        }
        settings.held = held;
        settings.Check(fileName);
        settings.held = null;
        return settings;
    }

    /// <summary>
    /// Each value is tested alone and overwritten in place. The default instances are created per
    /// call, so a fallback colour array is not shared between two settings objects.
    /// </summary>
    void Check(string fileName)
    {
        var w = World;
        var r = Revealer;
        var defaultsW = new WorldValues();
        var defaultsR = new RevealerValues();
        w.UnknownColor = ColourOrDefault(fileName, "World.UnknownColor", w.UnknownColor, defaultsW.UnknownColor);
        w.MiniMapColor = ColourOrDefault(fileName, "World.MiniMapColor", w.MiniMapColor, defaultsW.MiniMapColor);
        w.EdgeSoftenDistance = InRange(fileName, "World.EdgeSoftenDistance", w.EdgeSoftenDistance, 0f, 10f, defaultsW.EdgeSoftenDistance);
        w.UnobscuredSoftenDistance = InRange(fileName, "World.UnobscuredSoftenDistance", w.UnobscuredSoftenDistance, 0f, 10f, defaultsW.UnobscuredSoftenDistance);
        w.SightExtraAmount = InRange(fileName, "World.SightExtraAmount", w.SightExtraAmount, 0f, 5f, defaultsW.SightExtraAmount);
        // The resolution passes through float for the shared range test. The cast back is exact,
        // because float holds every integer up to 2048; a value of 4 falls below 8 and becomes
        // 128.
        w.FowResX = (int)InRange(fileName, "World.FowResX", w.FowResX, 8, 2048, defaultsW.FowResX);
        w.FowResY = (int)InRange(fileName, "World.FowResY", w.FowResY, 8, 2048, defaultsW.FowResY);
        w.BoundsMargin = InRange(fileName, "World.BoundsMargin", w.BoundsMargin, 0f, 100f, defaultsW.BoundsMargin);
        r.ViewRadius = InRange(fileName, "Revealer.ViewRadius", r.ViewRadius, 0.5f, 200f, defaultsR.ViewRadius);
        r.SoftenDistance = InRange(fileName, "Revealer.SoftenDistance", r.SoftenDistance, 0f, 50f, defaultsR.SoftenDistance);
        r.ViewAngle = InRange(fileName, "Revealer.ViewAngle", r.ViewAngle, 1f, 360f, defaultsR.ViewAngle);
        r.UnobscuredRadius = InRange(fileName, "Revealer.UnobscuredRadius", r.UnobscuredRadius, -50f, 50f, defaultsR.UnobscuredRadius);
        // Together with the ViewAngle limit this bounds the first fan: at most 360 × 4 = 1440
        // rays, while 1 × 0.05 is raised to the revealer's minimum of 2.
        r.RaycastResolution = InRange(fileName, "Revealer.RaycastResolution", r.RaycastResolution, 0.05f, 4f, defaultsR.RaycastResolution);
        r.EyeOffset = InRange(fileName, "Revealer.EyeOffset", r.EyeOffset, -10f, 10f, defaultsR.EyeOffset);
        r.VisionHeight = InRange(fileName, "Revealer.VisionHeight", r.VisionHeight, 0f, 100f, defaultsR.VisionHeight);
        r.VisionHeightSoftenDistance = InRange(fileName, "Revealer.VisionHeightSoftenDistance", r.VisionHeightSoftenDistance, 0f, 50f, defaultsR.VisionHeightSoftenDistance);
    }

    float InRange(string fileName, string name, float value, float min, float max, float fallback)
    {
        // Both limits are inclusive. The finite test rejects NaN and the infinities.
        if (float.IsFinite(value) && value >= min && value <= max) return value;
        Report($"The darkness settings {fileName}: {name} is {value}, outside {min} .. {max}; {fallback} is used.");
        return fallback;
    }

    float[] ColourOrDefault(string fileName, string name, float[]? value, float[] fallback)
    {
        // The value may be null when the JSON says so, and the pattern rejects that along with any
        // length but 4. ColorOf indexes four elements and depends on this.
        if (value is { Length: 4 } && value.All(c => float.IsFinite(c) && c is >= 0f and <= 1f)) return value;
        Report($"The darkness settings {fileName}: {name} is not four values from 0 to 1; the default is used.");
        return fallback;
    }

    void Report(string line)
    {
        Problems.Add(line);
        ContentErrors.Report(held, line);
    }

    static Color ColorOf(float[] c) => new(c[0], c[1], c[2], c[3]);

    /// <summary>
    /// The scene's fog world, disabled until the darkness starts. In a hard level it takes these settings over the
    /// level's bounds; it is made inactive and switched on afterwards, so it initialises with them.
    /// </summary>
    public FogOfWarWorld BuildWorld(bool hard, Bounds levelBounds)
    {
        var go = new GameObject("Fog Of War");
        // Inactive before the component is added, so that its enabling waits until the fields
        // below are set.
        go.SetActive(false);
        var fog = go.AddComponent<FogOfWarWorld>();
        fog.Enabled = false;
        // In other levels the fog world keeps the component's own values and is still returned,
        // disabled.
        if (hard)
        {
            var w = World;
            fog.FogType = w.FogType;
            fog.UnknownColor = ColorOf(w.UnknownColor);
            fog.EdgeSoftenDistance = w.EdgeSoftenDistance;
            fog.UnobscuredSoftenDistance = w.UnobscuredSoftenDistance;
            fog.SightExtraAmount = w.SightExtraAmount;
            fog.FogFade = w.FogFade;
            fog.UseMiniMap = w.UseMiniMap;
            fog.MiniMapColor = ColorOf(w.MiniMapColor);
            fog.FowResX = w.FowResX;
            fog.FowResY = w.FowResY;
            // Extents are half sizes, so the margin is added once per side and the result doubled.
            // Extents (10, 3, 6) with margin 2 give (12, 3, 8), side 12 and a size of (24, 6, 24);
            // the height gets no margin.
            var extents = levelBounds.Extents + new Vector3(w.BoundsMargin, 0f, w.BoundsMargin);
            var side = MathF.Max(extents.X, extents.Z);
            // Square bounds keep the minimap's cells square.
            fog.WorldBounds = new Bounds(levelBounds.Center, new Vector3(side, extents.Y, side) * 2f);
        }
        // Activating the object must come last; the component itself stays disabled until the
        // caller enables it.
        go.SetActive(true);
        return fog;
    }

    /// <summary>The survivor's sight in hard levels: a template the level copies onto the survivor.</summary>
    public FogOfWarRevealer3D RevealerTemplate()
    {
        var r = Revealer;
        // Only the sight values below are overridden; the revealer's other fields, such as Opacity
        // or AddCorners, keep the component's defaults.
        var template = GameObject.CreateTemplate("Survivor Sight").AddComponent<FogOfWarRevealer3D>();
        template.ViewRadius = r.ViewRadius;
        // With a softening fog world the rays reach this much past ViewRadius: 9 + 2.5 = 11.5 by
        // default.
        template.SoftenDistance = r.SoftenDistance;
        template.ViewAngle = r.ViewAngle;
        template.UnobscuredRadius = r.UnobscuredRadius;
        template.RaycastResolution = r.RaycastResolution;
        template.EyeOffset = r.EyeOffset;
        template.VisionHeight = r.VisionHeight;
        template.VisionHeightSoftenDistance = r.VisionHeightSoftenDistance;
        return template;
    }
}
