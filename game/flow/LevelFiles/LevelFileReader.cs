using System.Globalization;
using System.Numerics;
using System.Text;
using Tovenrik.Runtime.Animation;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime.Storage;

namespace KitchenFling.Game.Flow.LevelFiles;

/// <summary>
/// Reads level files: a JSON object with "name", "objects" (the pieces, each with "kind", "x", "y" and the kind's
/// fields; a hazard or mechanism may be marked "decoy": true) and an optional "solution" (an input script). Every fault is a <see cref="LevelFileException"/> naming
/// the file, the line and column, the JSON path and the fault.
/// </summary>
public static class LevelFileReader
{
    /// <summary>The kinds of piece a level may hold.</summary>
    public static readonly IReadOnlyList<string> Kinds = ["start", "block", "enemy", "knife", "blender", "pot", "fan", "jelly", "shelf", "button", "coin"];

    /// <summary>Strongest push a fan's stream may give: velocity change per physics step, world units per second.</summary>
    public const float MaxFanPush = 2f;

    /// <summary>Strongest kick a jelly pad may give, newton seconds (the player's body weighs one kilogram).</summary>
    public const float MaxJellyForce = 50f;

    private static readonly string[] Looks = ["counter", "wall", "shelf", "cabinet"];

    /// <summary>Reads and checks a level file; <paramref name="displayName"/> names it in messages (default: the path).</summary>
    public static LevelDefinition ReadFile(string path, string? displayName = null)
    {
        var name = displayName ?? path;
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(name, 1, 1, null, $"cannot be read: {e.Message}");
        }

        return Read(bytes, name);
    }

    /// <summary>Reads and checks level text.</summary>
    public static LevelDefinition Read(string json, string file) => Read(Encoding.UTF8.GetBytes(json), file);

    /// <summary>Reads and checks UTF-8 level text.</summary>
    public static LevelDefinition Read(byte[] utf8, string file)
    {
        if (utf8.Length >= 3 && utf8[0] == 0xEF && utf8[1] == 0xBB && utf8[2] == 0xBF)
        {
            utf8 = utf8[3..];
        }

        JsonNode root;
        try
        {
            root = JsonNode.Parse(utf8);
        }
        catch (JsonSyntaxError e)
        {
            throw new LevelFileException(file, e.Line, e.Column, null, e.Message);
        }

        var top = new Fields(file, "$", root);
        var title = top.String("name");
        var objects = top.Array("objects");
        var solutionNode = top.OptionalArray("solution");
        top.CheckNoOthers();

        var pieces = new List<LevelPiece>();
        var sources = new List<SourcePosition>();
        var names = new Dictionary<string, (LevelPiece Piece, JsonNode Node, string Path)>(StringComparer.Ordinal);
        var buttons = new List<(ButtonPiece Piece, Fields Fields)>();
        StartPiece? start = null;
        Fields? startFields = null;
        var blocks = new List<(BlockPiece Piece, string Path)>();
        var enemyCount = 0;
        for (var i = 0; i < objects.Items.Count; i++)
        {
            var path = $"$.objects[{i}]";
            var f = new Fields(file, path, objects.Items[i]);
            var piece = ReadPiece(f, buttons);
            f.CheckNoOthers();
            if (piece is StartPiece s)
            {
                if (start is not null)
                {
                    throw f.Error("a second starting point; a level has exactly one object of kind \"start\"");
                }

                start = s;
                startFields = f;
            }
            else if (piece is BlockPiece block)
            {
                blocks.Add((block, path));
            }
            else if (piece is EnemyPiece)
            {
                enemyCount++;
            }

            if (piece.Name is { } n)
            {
                if (names.ContainsKey(n))
                {
                    throw f.ErrorAt("name", $"the name \"{n}\" is already used by {names[n].Path}");
                }

                names[n] = (piece, objects.Items[i], path);
            }

            pieces.Add(piece);
            sources.Add(new SourcePosition(objects.Items[i].Line, objects.Items[i].Column));
        }

        if (start is null)
        {
            throw new LevelFileException(file, objects.Line, objects.Column, "$.objects", "no starting point; a level needs one object of kind \"start\"");
        }

        foreach (var (button, f) in buttons)
        {
            if (!names.TryGetValue(button.Target, out var target))
            {
                throw f.ErrorAt("target", $"the button is wired to nothing: no object is named \"{button.Target}\"");
            }

            if (target.Piece is not (FanPiece or ShelfPiece))
            {
                throw f.ErrorAt("target", $"the button is wired to nothing it can drive: \"{button.Target}\" ({target.Path}) is not a fan or a shelf");
            }
        }

        InputScript? solution = null;
        string? solutionText = null;
        if (solutionNode is not null)
        {
            solutionText = Encoding.UTF8.GetString(utf8, solutionNode.Start, solutionNode.End - solutionNode.Start);
            try
            {
                solution = new InputScriptParser().Parse(solutionText, file);
            }
            catch (InputScriptException e)
            {
                var at = e.Index >= 0 && e.Index < solutionNode.Items.Count ? solutionNode.Items[e.Index] : solutionNode;
                var path = e.Index >= 0 ? $"$.solution[{e.Index}]{(e.Field is null ? string.Empty : "." + e.Field)}" : "$.solution";
                if (e.Field is not null && at.Kind == JsonNodeKind.Object && at.Get(e.Field) is { } fieldNode)
                {
                    at = fieldNode;
                }

                throw new LevelFileException(file, at.Line, at.Column, path, e.Detail);
            }

            if (solution.Steps.Count == 0)
            {
                throw new LevelFileException(file, solutionNode.Line, solutionNode.Column, "$.solution", "an empty solution; give at least one drag or leave the field out");
            }
        }

        // Faults of play last: the level reads, but could not be won or lost.
        if (enemyCount == 0)
        {
            throw new LevelFileException(file, objects.Line, objects.Column, "$.objects", "no enemy; a level is won when its enemies are dead, so it needs at least one object of kind \"enemy\"");
        }

        var bounds = LevelBounds.Of(pieces);
        if (!bounds.Contains(start.Position))
        {
            throw startFields!.Error(string.Create(CultureInfo.InvariantCulture, $"the starting point ({start.Position.X}, {start.Position.Y}) is outside the level's bounds (x {bounds.MinX}..{bounds.MaxX}, y from {bounds.MinY}: the blocks grown by {LevelDefinition.BoundsMargin})"));
        }

        foreach (var (block, blockPath) in blocks)
        {
            if (block.Covers(start.Position))
            {
                throw startFields!.Error(string.Create(CultureInfo.InvariantCulture, $"the starting point ({start.Position.X}, {start.Position.Y}) is inside the block {blockPath}"));
            }
        }

        return new LevelDefinition { File = file, Name = title, Pieces = pieces, PieceSources = sources, Solution = solution, SolutionText = solutionText };
    }

    private static LevelPiece ReadPiece(Fields f, List<(ButtonPiece, Fields)> buttons)
    {
        var kind = f.String("kind");
        var pos = new Vector2(f.Number("x", -100, 100), f.Number("y", -100, 100));
        var angle = f.OptionalNumber("angle", -360, 360) ?? 0f;
        var name = f.OptionalString("name");
        LevelPiece piece;
        switch (kind)
        {
            case "start":
                piece = new StartPiece();
                break;
            case "block":
                piece = new BlockPiece { Size = new Vector2(f.Number("w", 0.05f, 100), f.Number("h", 0.05f, 100)), Look = f.OptionalChoice("look", Looks) ?? "counter" };
                break;
            case "enemy":
                {
                    var type = f.Choice("type", Enum.GetNames<EnemyKind>().Select(static n => n.ToLowerInvariant()).ToArray());
                    piece = new EnemyPiece { Kind = Enum.Parse<EnemyKind>(type, ignoreCase: true) };
                    break;
                }

            case "knife":
                piece = new KnifePiece();
                break;
            case "blender":
                piece = new BlenderPiece();
                break;
            case "pot":
                piece = new PotPiece();
                break;
            case "fan":
                {
                    var fan = new FanPiece
                    {
                        Length = f.Number("length", 0.5f, 50),
                        Width = f.OptionalNumber("width", 0.2f, 20) ?? 1.6f,
                        MinForce = f.Number("minForce", -10, 10),
                        MaxForce = f.Number("maxForce", -10, 10),
                        IsRunningDefault = f.Bool("isRunningDefault"),
                        Curve = f.OptionalCurve("curve", 0f, 1f, -10f, 10f) ?? Curve.Linear(0f, 1f, 1f, 0f),
                    };

                    // The stream changes a body's velocity by (curve + minForce) x maxForce in each physics step; the
                    // curve is straight between its keys, so the strongest push is at one of them.
                    var strongest = fan.Curve.Keys.Max(k => MathF.Abs((k.Value + fan.MinForce) * fan.MaxForce));
                    if (strongest > MaxFanPush)
                    {
                        throw f.ErrorAt("maxForce", string.Create(CultureInfo.InvariantCulture, $"the stream pushes by up to {strongest:0.###} (units per second in each physics step: (curve + minForce) x maxForce), more than {MaxFanPush}"));
                    }

                    piece = fan;
                    break;
                }

            case "jelly":
                piece = new JellyPiece { Width = f.OptionalNumber("w", 0.2f, 20) ?? 2f, Force = f.Number("Force", 0, MaxJellyForce) };
                break;
            case "shelf":
                piece = new ShelfPiece
                {
                    Size = new Vector2(f.Number("w", 0.2f, 20), f.OptionalNumber("h", 0.05f, 5) ?? 0.3f),
                    IsRunningDefault = f.Bool("isRunningDefault"),
                    HingeLeft = (f.OptionalChoice("hinge", ["left", "right"]) ?? "left") == "left",
                    FallAngle = f.OptionalNumber("fallAngle", 1, 180) ?? 80f,
                };
                break;
            case "button":
                {
                    var b = new ButtonPiece { Target = f.String("target") };
                    buttons.Add((b, f));
                    piece = b;
                    break;
                }

            case "coin":
                piece = new CoinPiece();
                break;
            default:
                throw f.ErrorAt("kind", $"unknown kind \"{kind}\" (known: {string.Join(", ", Kinds)})");
        }

        var decoy = f.OptionalBool("decoy") ?? false;
        piece = piece with { Position = pos, Angle = angle, Name = name, Decoy = decoy };
        if (decoy && !piece.IsHazardOrMechanism)
        {
            throw f.ErrorAt("decoy", $"only hazards and mechanisms can be decoys, not a \"{kind}\"");
        }

        return piece;
    }

    /// <summary>Reads the members of one object, remembering which were read so that unknown ones are faults.</summary>
    private sealed class Fields
    {
        private readonly string _file;
        private readonly string _path;
        private readonly JsonNode node;
        private readonly HashSet<string> _read = new(StringComparer.Ordinal);

        public Fields(string file, string path, JsonNode node)
        {
            this._file = file;
            this._path = path;
            this.node = node;
            if (node.Kind != JsonNodeKind.Object)
            {
                throw Error($"must be an object, not {node.Describe()}");
            }
        }

        public LevelFileException Error(string fault) => new(_file, node.Line, node.Column, _path, fault);

        public LevelFileException ErrorAt(string field, string fault)
        {
            var at = node.Get(field) ?? node;
            return new LevelFileException(_file, at.Line, at.Column, $"{_path}.{field}", fault);
        }

        public void CheckNoOthers()
        {
            foreach (var (key, keyNode, _) in node.Members)
            {
                if (!_read.Contains(key))
                {
                    throw new LevelFileException(_file, keyNode.Line, keyNode.Column, $"{_path}.{key}", "not a field of this object");
                }
            }
        }

        public string String(string field) => OptionalString(field) ?? throw Missing(field, "a text");

        public string? OptionalString(string field)
        {
            var v = Take(field);
            if (v is null)
            {
                return null;
            }

            if (v.Kind != JsonNodeKind.String)
            {
                throw Wrong(field, v, "a text");
            }

            if (string.IsNullOrWhiteSpace(v.Text))
            {
                throw ErrorAt(field, "must not be empty");
            }

            return v.Text;
        }

        public string Choice(string field, string[] choices) => OptionalChoice(field, choices) ?? throw Missing(field, $"one of {string.Join(", ", choices)}");

        public string? OptionalChoice(string field, string[] choices)
        {
            var s = OptionalString(field);
            if (s is not null && System.Array.IndexOf(choices, s) < 0)
            {
                throw ErrorAt(field, $"\"{s}\" is not one of {string.Join(", ", choices)}");
            }

            return s;
        }

        public float Number(string field, float min, float max) => OptionalNumber(field, min, max) ?? throw Missing(field, "a number");

        public float? OptionalNumber(string field, float min, float max)
        {
            var v = Take(field);
            if (v is null)
            {
                return null;
            }

            if (v.Kind != JsonNodeKind.Number)
            {
                throw Wrong(field, v, "a number");
            }

            if (v.Number < min || v.Number > max)
            {
                throw ErrorAt(field, $"{v.Number.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
            }

            return (float)v.Number;
        }

        public bool Bool(string field) => OptionalBool(field) ?? throw Missing(field, "true or false");

        public bool? OptionalBool(string field)
        {
            var v = Take(field);
            if (v is null)
            {
                return null;
            }

            return v.Kind == JsonNodeKind.Boolean ? v.Boolean : throw Wrong(field, v, "true or false");
        }

        public JsonNode Array(string field) => OptionalArray(field) ?? throw Missing(field, "an array");

        public JsonNode? OptionalArray(string field)
        {
            var v = Take(field);
            if (v is null)
            {
                return null;
            }

            return v.Kind == JsonNodeKind.Array ? v : throw Wrong(field, v, "an array");
        }

        public Curve? OptionalCurve(string field, float minTime, float maxTime, float minValue, float maxValue)
        {
            var v = OptionalArray(field);
            if (v is null)
            {
                return null;
            }

            if (v.Items.Count == 0)
            {
                throw ErrorAt(field, "a curve needs at least one key [time, value]");
            }

            var keys = new CurveKey[v.Items.Count];
            var last = float.NegativeInfinity;
            for (var i = 0; i < v.Items.Count; i++)
            {
                var k = v.Items[i];
                if (k.Kind != JsonNodeKind.Array || k.Items.Count != 2 || k.Items[0].Kind != JsonNodeKind.Number || k.Items[1].Kind != JsonNodeKind.Number)
                {
                    throw new LevelFileException(_file, k.Line, k.Column, $"{_path}.{field}[{i}]", $"a curve key is [time, value] (two numbers), not {k.Describe()}");
                }

                var time = k.Items[0].Number;
                var value = k.Items[1].Number;
                if (!(time >= minTime && time <= maxTime))
                {
                    throw new LevelFileException(_file, k.Items[0].Line, k.Items[0].Column, $"{_path}.{field}[{i}][0]", Outside("a curve key's time", time, minTime, maxTime));
                }

                if (!(value >= minValue && value <= maxValue))
                {
                    throw new LevelFileException(_file, k.Items[1].Line, k.Items[1].Column, $"{_path}.{field}[{i}][1]", Outside("a curve key's value", value, minValue, maxValue));
                }

                var t = (float)time;
                if (t < last)
                {
                    throw new LevelFileException(_file, k.Line, k.Column, $"{_path}.{field}[{i}]", "curve keys go in time order");
                }

                last = t;
                keys[i] = new CurveKey(t, (float)value);
            }

            // Straight lines between the keys: each key's tangents are the slopes of its two segments.
            for (var i = 0; i < keys.Length; i++)
            {
                var inSlope = i > 0 ? Slope(keys[i - 1], keys[i]) : 0f;
                var outSlope = i < keys.Length - 1 ? Slope(keys[i], keys[i + 1]) : 0f;
                keys[i] = keys[i] with { InTangent = inSlope, OutTangent = outSlope };
            }

            return new Curve(keys);
        }

        private static string Outside(string what, double v, float min, float max) =>
            string.Create(CultureInfo.InvariantCulture, $"{what}, {v}, is outside {min}..{max}");

        private static float Slope(CurveKey a, CurveKey b) => b.Time > a.Time ? (b.Value - a.Value) / (b.Time - a.Time) : 0f;

        private JsonNode? Take(string field)
        {
            _read.Add(field);
            return node.Get(field);
        }

        private LevelFileException Missing(string field, string what) => Error($"the field \"{field}\" is missing (it must be {what})");

        private LevelFileException Wrong(string field, JsonNode v, string what) => ErrorAt(field, $"must be {what}, not {v.Describe()}");
    }
}
