using System.Numerics;
using LaneSiege.Engine.Maths;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Content;

/// <summary>
/// Builds the composed low-poly models of units and towers from <c>models.content</c>. Every stage of a
/// kind keeps its silhouette and grows stronger in four ways a player sees from afar: it is larger, gains
/// parts, wears a brighter trim (steel, silver, gold), and carries one, two or three rank pips.
/// </summary>
public static class UnitModels
{
    /// <summary>The trim of stages 1, 2 and 3.</summary>
    public static readonly Color4[] StageTrim =
    [
        Color4.FromBytes(0x9a, 0xa4, 0xb4),
        Color4.FromBytes(0xee, 0xf4, 0xff),
        Color4.FromBytes(0xff, 0xc8, 0x28),
    ];

    private static Dictionary<string, ModelInfo>? shared;

    /// <summary>The built-in models by kind name.</summary>
    public static IReadOnlyDictionary<string, ModelInfo> Shared => shared ??= Load(ReadBuiltIn());

    /// <summary>The kind of a template name ("Ila" for "Ila_E2").</summary>
    public static string KindOf(string templateName)
    {
        var cut = templateName.IndexOf('_', StringComparison.Ordinal);
        return cut < 0 ? templateName : templateName[..cut];
    }

    /// <summary>Parses model blocks: scalar keys set the model, blocks below it are its named parts.</summary>
    public static Dictionary<string, ModelInfo> Load(string text, string file = "models.content")
    {
        var models = new Dictionary<string, ModelInfo>(StringComparer.Ordinal);
        foreach (var block in ContentFile.Parse(file, text))
        {
            var settings = new ContentNode(block.File, block.Line, block.Key, "");
            var model = new ModelInfo { Name = block.Key };
            foreach (var child in block.Children)
            {
                if (child.Children.Count == 0)
                    settings.Children.Add(child);
                else
                    model.Parts.Add((child.Key, ContentBinder.Bind<ModelPartInfo>(child)));
            }

            ContentBinder.BindInto(settings, model);
            if (model.StageScale.Length != 3)
                throw block.Error($"model '{block.Key}' needs three StageScale values");
            if (!models.TryAdd(block.Key, model))
                throw block.Error($"model '{block.Key}' is defined twice");
        }

        return models;
    }

    /// <summary>
    /// Draws a unit's model under <paramref name="root"/> as its first child "Body" (the dissolve takes the
    /// first children's shapes), with the rank pips above it. Returns the model's top in local height.
    /// </summary>
    public static float BuildUnit(SceneObject root, ModelInfo model, int stage, Color4 body)
    {
        stage = Math.Clamp(stage, 0, 2);
        var scale = model.Scale * model.StageScale[stage];
        var holder = new SceneObject("Body");
        holder.Transform.SetParent(root.Transform, keepWorld: false);
        holder.Transform.LocalScale = new Vector3(scale);
        var top = 0f;
        foreach (var (name, part) in model.Parts)
        {
            if (stage < part.MinStage || stage > part.MaxStage)
                continue;
            AddPart(holder, name, part, stage, body);
            top = MathF.Max(top, (part.Offset.Y + (part.Size.Y * 0.5f)) * scale);
        }

        AddPips(holder, stage, (top / scale) + 0.9f);
        AddStageDisc(holder, stage, body);
        return top;
    }

    /// <summary>
    /// Draws a tower's model: body parts under "Body" stretched up to the head's underside, head parts under
    /// the turning head. The head's own shape is hidden; its transform still carries the muzzles.
    /// </summary>
    public static void BuildTower(SceneObject root, SceneObject head, ModelInfo model, int stage, Color4 body, float headBase)
    {
        stage = Math.Clamp(stage, 0, 2);
        var grow = model.Scale * model.StageScale[stage];
        var holder = new SceneObject("Body");
        holder.Transform.SetParent(root.Transform, keepWorld: false);
        var rise = model.Height > 0f ? headBase / model.Height : grow;
        holder.Transform.LocalScale = new Vector3(grow, rise, grow);
        var crown = new SceneObject("Crown");
        crown.Transform.SetParent(head.Transform, keepWorld: false);
        crown.Transform.LocalScale = new Vector3(grow);
        foreach (var (name, part) in model.Parts)
        {
            if (stage < part.MinStage || stage > part.MaxStage)
                continue;
            AddPart(part.OnHead ? crown : holder, name, part, stage, body);
        }

        if (head.GetComponent<MeshShape>() is { } headShape)
            headShape.Visible = false;
        AddPips(crown, stage, 2.2f);
        AddStageDisc(root, stage, body, 3.2f * grow);
    }

    private static void AddPart(SceneObject parent, string name, ModelPartInfo part, int stage, Color4 body)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        obj.Transform.LocalPosition = part.Offset;
        obj.Transform.LocalRotation = QuaternionMath.Euler(part.Rotation);
        var mesh = obj.AddComponent<MeshShape>();
        mesh.Kind = part.Kind;
        mesh.Size = part.Size;
        mesh.Material = new Material(Paint(part, stage, body));
        if (part.Glow > 0f)
            mesh.Material.SetFloat("_Glow", part.Glow);
        mesh.Transparent = mesh.Material.Color.A < 1f;
    }

    private static Color4 Paint(ModelPartInfo part, int stage, Color4 body) => part.Paint switch
    {
        ModelPaint.Body => body,
        ModelPaint.Dark => new Color4(body.R * 0.45f, body.G * 0.45f, body.B * 0.45f, 1f),
        ModelPaint.Trim => StageTrim[stage],
        _ => part.Color,
    };

    // Rank pips: one, two or three glowing diamonds in the stage's trim, side by side above the model.
    private static void AddPips(SceneObject parent, int stage, float height)
    {
        var count = stage + 1;
        for (var i = 0; i < count; i++)
        {
            var pip = new ModelPartInfo
            {
                Kind = ShapeKind.Cube,
                Paint = ModelPaint.Trim,
                Size = new Vector3(0.55f, 0.55f, 0.55f),
                Offset = new Vector3((i - ((count - 1) * 0.5f)) * 0.8f, height, 0f),
                Rotation = new Vector3(45f, 0f, 45f),
                Glow = 0.6f,
            };
            AddPart(parent, "Pip" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), pip, stage, Color4.White);
        }
    }

    // A flat disc on the ground: the kind's colour at stage 1, a silver or gold rim later, readable from afar.
    private static void AddStageDisc(SceneObject parent, int stage, Color4 body, float diameter = 3.4f)
    {
        var rim = new ModelPartInfo
        {
            Kind = ShapeKind.Cylinder,
            Color = stage == 0 ? new Color4(body.R * 0.6f, body.G * 0.6f, body.B * 0.6f, 1f) : StageTrim[stage],
            Size = new Vector3(diameter, 0.06f, diameter),
            Offset = new Vector3(0f, 0.04f, 0f),
        };
        AddPart(parent, "Disc", rim, stage, body);
        var inner = new ModelPartInfo
        {
            Kind = ShapeKind.Cylinder,
            Color = new Color4(body.R * 0.35f, body.G * 0.35f, body.B * 0.35f, 1f),
            Size = new Vector3(diameter * 0.78f, 0.08f, diameter * 0.78f),
            Offset = new Vector3(0f, 0.05f, 0f),
        };
        AddPart(parent, "DiscInner", inner, stage, body);
    }

    private static string ReadBuiltIn()
    {
        using var stream = typeof(UnitModels).Assembly.GetManifestResourceStream("Content/models.content")
            ?? throw new ContentException("models.content", 0, "content file is missing from the build");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
