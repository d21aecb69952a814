/*
 * Turns the text of a level into a checked LevelDefinition, or throws at the first fault found.
 * The public methods differ only in where the bytes come from and in the draft flag; all of them
 * end in the Read that takes a JsonText. That method wraps the root object and each entry of
 * "objects" in a Fields, has ReadPiece build the pieces, and then checks what needs the whole
 * list: button targets, solution and proof. A draft is returned at that point, while a level for
 * play must also pass the checks on enemies, bounds and blocks. Fields records which members were
 * asked for, so CheckNoOthers has to come after the last read of an object.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Tovenrik.Runtime.Animation;
using Tovenrik.Runtime.Input;
using Tovenrik.Runtime.Json;
using Tovenrik.Runtime.Storage;

namespace KitchenFling.Game.Flow.LevelFiles;

/// <summary>
/// Reads level files: a JSON object with "name", "objects" (the pieces, each with "kind", "x", "y" and the kind's
/// fields; a hazard or mechanism may be marked "decoy": true), an optional "solution" (an input script) and an
/// optional "proof" (the <see cref="ProofMark"/> the solution was proven on; read as it stands, matching or not). The text is
/// read as every JSON file of the game is (<see cref="JsonText"/>: UTF-8, comments and trailing commas allowed). Every
/// fault is a <see cref="LevelFileException"/> naming the file, the line and column, the JSON path and the fault.
/// </summary>
public static class LevelFileReader
{
    /// <summary>The kinds of piece a level may hold.</summary>
    public static readonly IReadOnlyList<string> Kinds = ["start", "block", "enemy", "knife", "blender", "pot", "fan", "jelly", "shelf", "button", "coin"];

    /// <summary>Strongest push a fan's stream may give: velocity change per physics step, world units per second.</summary>
    public const float MaxFanPush = 2f;

    /// <summary>Strongest kick a jelly pad may give, newton seconds (the player's body weighs one kilogram).</summary>
    public const float MaxJellyForce = 50f;

    /// <summary>
    /// Values a block's "look" may take. They are matched exactly, so "Wall" is refused; a block
    /// without the field gets "counter".
    /// </summary>
    private static readonly string[] Looks = ["counter", "wall", "shelf", "cabinet"];

    /// <summary>Reads and checks a level file; <paramref name="displayName"/> names it in messages (default: the path).</summary>
    public static LevelDefinition ReadFile(string path, string? displayName = null) => ReadFile(path, displayName, draft: false);

    /// <summary>
    /// Reads a level that is still being made (the editor's): every field is checked as for the game, but not what the
    /// game needs of the level as a whole: a starting point (at most one), an enemy, the start inside the bounds and
    /// clear of the blocks, and each button wired to a fan or a shelf (a button may have an empty "target": wired to
    /// nothing yet). <see cref="Read(string, string)"/> tells whether the game can play it.
    /// </summary>
    public static LevelDefinition ReadDraftFile(string path, string? displayName = null) => ReadFile(path, displayName, draft: true);

    /// <summary>Reads and checks level text.</summary>
    public static LevelDefinition Read(string json, string file) => Read(Encoding.UTF8.GetBytes(json), file);

    /// <summary>Reads and checks UTF-8 level text.</summary>
    public static LevelDefinition Read(byte[] utf8, string file) => Read(utf8, file, draft: false);

    /// <summary>Reads level text that is still being made (see <see cref="ReadDraftFile"/>).</summary>
    public static LevelDefinition ReadDraft(string json, string file) => Read(Encoding.UTF8.GetBytes(json), file, draft: true);

    private static LevelDefinition ReadFile(string path, string? displayName, bool draft)
    {
        // The display name replaces the path in messages only; the file is still opened by its
        // path.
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

        return Read(bytes, name, draft);
    }

    private static LevelDefinition Read(byte[] utf8, string file, bool draft)
    {
        JsonText text;
        try
        {
            text = JsonText.Parse(utf8);
        }
        catch (JsonTextException e)
        {
            // The JSON path is null because text that does not parse has no tree to name a place
            // in; the line and column come from the parser.
            throw new LevelFileException(file, e.Line, e.Column, null, $"malformed JSON: {e.Message}");
        }

        // Fields and the JSON elements ask this text for their positions, so they must not be used
        // after it is disposed. The level that is returned holds values, not elements.
        using (text)
        {
            return Read(text, file, draft);
        }
    }

    private static LevelDefinition Read(JsonText text, string file, bool draft)
    {
        var root = text.Root;
        var top = new Fields(text, file, "$", root);
        var title = top.String("name");
        var objects = top.Array("objects");
        var solutionNode = top.OptionalArray("solution");
        var proof = top.OptionalString("proof");
        // The top-level fields have all been asked for by now, though "solution" and "proof" are
        // examined further down. A misspelled top-level field is therefore reported before any
        // fault inside a piece.
        top.CheckNoOthers();

        var pieces = new List<LevelPiece>();
        var sources = new List<SourcePosition>();
        // Names compare by exact case, so "Fan1" and "fan1" are two names. The path is kept so
        // that messages can say which object holds a name.
        var names = new Dictionary<string, (LevelPiece Piece, string Path)>(StringComparer.Ordinal);
        // Each button is kept with its Fields so that a bad target, found only after the loop, can
        // still be reported at the position of its "target" value.
        var buttons = new List<(ButtonPiece Piece, Fields Fields)>();
        StartPiece? start = null;
        Fields? startFields = null;
        var blocks = new List<(BlockPiece Piece, string Path)>();
        var enemyCount = 0;
        var objectCount = objects.GetArrayLength();
        for (var i = 0; i < objectCount; i++)
        {
            var path = $"$.objects[{i}]";
            var f = new Fields(text, file, path, objects[i]);
            var piece = ReadPiece(f, buttons, draft);
            // ReadPiece asks only for the fields of the kind it found, so a field that belongs to
            // another kind is a fault here: "w" is accepted on a block but not on a coin.
            f.CheckNoOthers();
            if (piece is StartPiece s)
            {
                // This holds for drafts too: a draft may lack a starting point but may not have
                // two.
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
                // Checked by hand rather than with Add, so that a duplicate is reported at the
                // later object's "name" and mentions the path of the earlier one.
                if (names.ContainsKey(n))
                {
                    throw f.ErrorAt("name", $"the name \"{n}\" is already used by {names[n].Path}");
                }

                names[n] = (piece, path);
            }

            pieces.Add(piece);
            var at = text.PositionOf(objects[i]);
            // Grows in step with pieces: entry i of both lists belongs to $.objects[i].
            sources.Add(new SourcePosition(at.Line, at.Column));
        }

        // Faults about the list as a whole, with no single piece to blame, are reported at the
        // "objects" array.
        var objectsAt = text.PositionOf(objects);
        if (start is null && !draft)
        {
            throw new LevelFileException(file, objectsAt.Line, objectsAt.Column, "$.objects", "no starting point; a level needs one object of kind \"start\"");
        }

        // Runs after the loop because a button may stand before the fan or shelf it names. For a
        // draft the list is replaced by an empty one, so a target that is empty, unknown or of the
        // wrong kind is let through.
        foreach (var (button, f) in draft ? [] : buttons)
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
        if (solutionNode is { } steps)
        {
            solutionText = text.RawText(steps);
            try
            {
                solution = new InputScriptParser().Parse(text, steps, file);
            }
            catch (InputScriptException e)
            {
                // Builds the path from what the parser knows: index 3 with field "x" gives
                // $.solution[3].x, index 3 alone gives $.solution[3], and a negative index means
                // the fault concerns the whole solution.
                var path = e.Index >= 0 ? $"$.solution[{e.Index}]{(e.Field is null ? string.Empty : "." + e.Field)}" : "$.solution";
                // Falls back to the start of the solution array when the parser gives no position
                // of its own.
                var at = e.Position ?? text.PositionOf(steps);
                throw new LevelFileException(file, at.Line, at.Column, path, e.Detail);
            }

            // An absent "solution" leaves the level's Solution null, while an empty array is
            // refused, in drafts as well.
            if (solution.Steps.Count == 0)
            {
                var solutionAt = text.PositionOf(steps);
                throw new LevelFileException(file, solutionAt.Line, solutionAt.Column, "$.solution", "an empty solution; give at least one drag or leave the field out");
            }
        }

        if (proof is not null)
        {
            // Only the form of the mark is checked. Whether it matches the level's content is not
            // decided here, so a well-formed mark that no longer matches still reads.
            if (!ProofMark.IsWellFormed(proof))
            {
                throw top.ErrorAt("proof", $"a proof mark is \"{ProofMark.Prefix}\" and 64 hex digits, as the prover writes it; remove the field and prove the level again");
            }

            if (solutionNode is null)
            {
                throw top.ErrorAt("proof", "a proof mark without the solution it was proven with; remove the field or add the solution");
            }
        }

        // Faults of play last: the level reads, but could not be won or lost.
        if (draft)
        {
            return new LevelDefinition { File = file, Name = title, Pieces = pieces, PieceSources = sources, Solution = solution, SolutionText = solutionText, Proof = proof };
        }

        // From here on the level is meant for play, and start is known to be set, because its
        // absence was reported above for anything but a draft. That is what the null-forgiving
        // marks below rely on.
        if (enemyCount == 0)
        {
            throw new LevelFileException(file, objectsAt.Line, objectsAt.Column, "$.objects", "no enemy; a level is won when its enemies are dead, so it needs at least one object of kind \"enemy\"");
        }

        // The bounds depend on the finished list of pieces, so this cannot be checked while the
        // pieces are being read.
        var bounds = LevelBounds.Of(pieces);
        if (!bounds.Contains(start!.Position))
        {
            throw startFields!.Error(string.Create(CultureInfo.InvariantCulture, $"the starting point ({start.Position.X}, {start.Position.Y}) is outside the level's bounds (x {bounds.MinX}..{bounds.MaxX}, y from {bounds.MinY}: the blocks grown by {LevelDefinition.BoundsMargin})"));
        }

        // Stops at the first block in file order that covers the starting point; the fault is
        // placed at the start object and names the block by its path.
        foreach (var (block, blockPath) in blocks)
        {
            if (block.Covers(start.Position))
            {
                throw startFields!.Error(string.Create(CultureInfo.InvariantCulture, $"the starting point ({start.Position.X}, {start.Position.Y}) is inside the block {blockPath}"));
            }
        }

        return new LevelDefinition { File = file, Name = title, Pieces = pieces, PieceSources = sources, Solution = solution, SolutionText = solutionText, Proof = proof };
    }

    /// <summary>
    /// Reads the fields shared by all kinds, then those of the one kind, and joins them at the end.
    /// Since reading stops at the first fault, the order of the calls decides which fault is
    /// reported: an unknown kind shows up only once x, y, angle and name have passed.
    /// </summary>
    private static LevelPiece ReadPiece(Fields f, List<(ButtonPiece, Fields)> buttons, bool draft)
    {
        var kind = f.String("kind");
        var pos = new Vector2(f.Number("x", -100, 100), f.Number("y", -100, 100));
        var angle = f.OptionalNumber("angle", -360, 360) ?? 0f;
        var name = f.OptionalString("name");
        LevelPiece piece;
        // A new kind needs a case here and an entry in Kinds, which feeds the message for unknown
        // kinds. It also needs a case in LevelPiece.KindName and, if it has fields of its own, in
        // LevelWriter.PieceLine, or it will not be written back as it was read.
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
                    // The allowed texts come from the enum's names in lower case, so a new member
                    // can be read without a change here. LevelWriter writes the type in the same
                    // lower-case form. Checking the choice first also keeps Enum.Parse from
                    // accepting a number as text.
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
                    // The absolute value makes a strong pull count like a strong push. With curve
                    // values 1 and 0 and minForce 0.5, a maxForce of 1.2 gives 1.8 and 0.6, so the
                    // strongest is 1.8 and passes; a maxForce of 1.5 gives 2.25 and is refused.
                    if (strongest > MaxFanPush)
                    {
                        throw f.ErrorAt("maxForce", string.Create(CultureInfo.InvariantCulture, $"the stream pushes by up to {strongest:0.###} (units per second in each physics step: (curve + minForce) x maxForce), more than {MaxFanPush}"));
                    }

                    piece = fan;
                    break;
                }

            case "jelly":
                // The field is "Force" with a capital F, as LevelWriter writes it. Lookup is
                // case-sensitive, so "force" would be reported as a missing field.
                piece = new JellyPiece { Width = f.OptionalNumber("w", 0.2f, 20) ?? 2f, Force = f.Number("Force", 0, MaxJellyForce) };
                break;
            case "shelf":
                // "w" and "isRunningDefault" are required; the height, the hinge and the fall
                // angle have defaults. A shelf without "hinge" hangs from the left.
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
                    // A button being made may be wired to nothing yet: an empty target.
                    var target = draft ? f.OptionalTextOrEmpty("target") ?? string.Empty : f.OptionalTextOrEmpty("target") ?? f.String("target");
                    // For play, a missing target has already been reported by f.String and a
                    // target that is not text by OptionalTextOrEmpty, so only an empty or blank
                    // text arrives here.
                    if (!draft && string.IsNullOrWhiteSpace(target))
                    {
                        throw f.ErrorAt("target", "the button is wired to nothing: give the name of the fan or shelf it drives");
                    }

                    var b = new ButtonPiece { Target = target };
                    // This instance is not the one that ends up in the level: the with expression
                    // below makes a copy. The later check may use its Target, but its Name and
                    // Position are never filled in.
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
        // The with expression copies the piece as its own runtime type, so a fan stays a FanPiece
        // with its own fields, and the shared fields are set in one place for every kind.
        piece = piece with { Position = pos, Angle = angle, Name = name, Decoy = decoy };
        // Only a true value is refused; "decoy": false may stand on any kind.
        if (decoy && !piece.IsHazardOrMechanism)
        {
            throw f.ErrorAt("decoy", $"only hazards and mechanisms can be decoys, not a \"{kind}\"");
        }

        return piece;
    }

    /// <summary>Reads the members of one object, remembering which were read so that unknown ones are faults.</summary>
    private sealed class Fields
    {
        private readonly JsonText _text;
        private readonly string _file;
        private readonly string _path;
        private readonly JsonElement _node;
        /// <summary>
        /// Names asked for so far, whether or not the object has them; CheckNoOthers compares the
        /// object's members with this set.
        /// </summary>
        private readonly HashSet<string> _read = new(StringComparer.Ordinal);

        public Fields(JsonText text, string file, string path, JsonElement node)
        {
            _text = text;
            _file = file;
            _path = path;
            _node = node;
            // Must come after the assignments above, because Error uses the text, the file, the
            // path and the node.
            if (node.ValueKind != JsonValueKind.Object)
            {
                throw Error($"must be an object, not {JsonText.Describe(node)}");
            }
        }

        public LevelFileException Error(string fault) => At(_node, _path, fault);

        /// <summary>
        /// Points at the field's value when it exists and at the whole object when it does not; the
        /// path names the field either way. The test for an object is needed because TryGetProperty
        /// throws on other kinds of value.
        /// </summary>
        public LevelFileException ErrorAt(string field, string fault) =>
            At(_node.ValueKind == JsonValueKind.Object && _node.TryGetProperty(field, out var v) ? v : _node, $"{_path}.{field}", fault);

        /// <summary>
        /// Reports the first unknown member in file order, at its name rather than its value. Call
        /// it only when every permitted field has been asked for, or a valid field is taken for an
        /// unknown one.
        /// </summary>
        public void CheckNoOthers()
        {
            foreach (var member in _node.EnumerateObject())
            {
                if (!_read.Contains(member.Name))
                {
                    var at = _text.PositionOfName(member);
                    throw new LevelFileException(_file, at.Line, at.Column, $"{_path}.{member.Name}", "not a field of this object");
                }
            }
        }

        public string String(string field) => OptionalString(field) ?? throw Missing(field, "a text");

        /// <summary>
        /// Null means only that the field is absent. A JSON null is a value of the wrong type and
        /// so a fault, as is a text of nothing but white space.
        /// </summary>
        public string? OptionalString(string field)
        {
            if (Take(field) is not { } v)
            {
                return null;
            }

            if (v.ValueKind != JsonValueKind.String)
            {
                throw Wrong(field, v, "a text");
            }

            var s = v.GetString()!;
            if (string.IsNullOrWhiteSpace(s))
            {
                throw ErrorAt(field, "must not be empty");
            }

            return s;
        }

        /// <summary>
        /// Unlike OptionalString it lets an empty or blank text through, which lets the caller
        /// decide what an empty button target means.
        /// </summary>
        public string? OptionalTextOrEmpty(string field)
        {
            if (Take(field) is not { } v)
            {
                return null;
            }

            return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Wrong(field, v, "a text");
        }

        public string Choice(string field, string[] choices) => OptionalChoice(field, choices) ?? throw Missing(field, $"one of {string.Join(", ", choices)}");

        public string? OptionalChoice(string field, string[] choices)
        {
            var s = OptionalString(field);
            // System.Array is written out because this class has a method named Array, which would
            // hide the type.
            if (s is not null && System.Array.IndexOf(choices, s) < 0)
            {
                throw ErrorAt(field, $"\"{s}\" is not one of {string.Join(", ", choices)}");
            }

            return s;
        }

        public float Number(string field, float min, float max) => OptionalNumber(field, min, max) ?? throw Missing(field, "a number");

        public float? OptionalNumber(string field, float min, float max)
        {
            if (Take(field) is not { } v)
            {
                return null;
            }

            if (v.ValueKind != JsonValueKind.Number)
            {
                throw Wrong(field, v, "a number");
            }

            var number = v.GetDouble();
            // The comparison is made on the double, before narrowing to float, and is written as a
            // negation so that NaN would fail it too. For x, 100 passes while 100.5 and an
            // infinity do not.
            if (!(number >= min && number <= max))
            {
                throw ErrorAt(field, $"{number.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
            }

            return (float)number;
        }

        public bool Bool(string field) => OptionalBool(field) ?? throw Missing(field, "true or false");

        public bool? OptionalBool(string field)
        {
            if (Take(field) is not { } v)
            {
                return null;
            }

            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Wrong(field, v, "true or false"),
            };
        }

        public JsonElement Array(string field) => OptionalArray(field) ?? throw Missing(field, "an array");

        public JsonElement? OptionalArray(string field)
        {
            if (Take(field) is not { } v)
            {
                return null;
            }

            return v.ValueKind == JsonValueKind.Array ? v : throw Wrong(field, v, "an array");
        }

        /// <summary>
        /// Reads an array of [time, value] pairs into a curve that is straight between its keys.
        /// ReadPiece relies on that straightness when it looks for a fan's strongest push at the
        /// keys alone.
        /// </summary>
        public Curve? OptionalCurve(string field, float minTime, float maxTime, float minValue, float maxValue)
        {
            if (OptionalArray(field) is not { } v)
            {
                return null;
            }

            var count = v.GetArrayLength();
            if (count == 0)
            {
                throw ErrorAt(field, "a curve needs at least one key [time, value]");
            }

            var keys = new CurveKey[count];
            var last = float.NegativeInfinity;
            for (var i = 0; i < count; i++)
            {
                var k = v[i];
                var keyPath = $"{_path}.{field}[{i}]";
                // The order of the tests matters: the elements may be indexed only once k is known
                // to be an array of two.
                if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 2 || k[0].ValueKind != JsonValueKind.Number || k[1].ValueKind != JsonValueKind.Number)
                {
                    throw At(k, keyPath, $"a curve key is [time, value] (two numbers), not {JsonText.Describe(k)}");
                }

                var time = k[0].GetDouble();
                var value = k[1].GetDouble();
                if (!(time >= minTime && time <= maxTime))
                {
                    throw At(k[0], keyPath + "[0]", Outside("a curve key's time", time, minTime, maxTime));
                }

                if (!(value >= minValue && value <= maxValue))
                {
                    throw At(k[1], keyPath + "[1]", Outside("a curve key's value", value, minValue, maxValue));
                }

                var t = (float)time;
                // Compares the narrowed floats, since those are what the curve stores. Equal times
                // are allowed and make a jump between two values; only going back in time is a
                // fault.
                if (t < last)
                {
                    throw At(k, keyPath, "curve keys go in time order");
                }

                last = t;
                keys[i] = new CurveKey(t, (float)value);
            }

            // Straight lines between the keys: each key's tangents are the slopes of its two segments.
            for (var i = 0; i < keys.Length; i++)
            {
                // The outer side of the first and last key gets slope 0. For keys [0, 1], [0.5,
                // 0], [1, 0] the slopes in and out are 0 and -2, then -2 and 0, then 0 and 0.
                // Replacing keys during the loop does no harm, because Slope reads only Time and
                // Value, which stay the same.
                var inSlope = i > 0 ? Slope(keys[i - 1], keys[i]) : 0f;
                var outSlope = i < keys.Length - 1 ? Slope(keys[i], keys[i + 1]) : 0f;
                keys[i] = keys[i] with { InTangent = inSlope, OutTangent = outSlope };
            }

            return new Curve(keys);
        }

        private static string Outside(string what, double v, float min, float max) =>
            string.Create(CultureInfo.InvariantCulture, $"{what}, {v}, is outside {min}..{max}");

        /// <summary>
        /// Two keys at the same time have no slope; returning 0 avoids a division by zero, which
        /// would put an infinity or NaN into the tangents.
        /// </summary>
        private static float Slope(CurveKey a, CurveKey b) => b.Time > a.Time ? (b.Value - a.Value) / (b.Time - a.Time) : 0f;

        private LevelFileException At(JsonElement value, string path, string fault)
        {
            var at = _text.PositionOf(value);
            return new LevelFileException(_file, at.Line, at.Column, path, fault);
        }

        /// <summary>
        /// The one way the typed readers reach a member, so that asking for a field always records
        /// it as known. Null means absent; a JSON null comes back as an element and is left to the
        /// caller's type check.
        /// </summary>
        private JsonElement? Take(string field)
        {
            _read.Add(field);
            return _node.TryGetProperty(field, out var v) ? v : null;
        }

        /// <summary>
        /// Reported at the object itself, as a missing field has no position; Wrong, by contrast,
        /// points at the offending value.
        /// </summary>
        private LevelFileException Missing(string field, string what) => Error($"the field \"{field}\" is missing (it must be {what})");

        private LevelFileException Wrong(string field, JsonElement v, string what) => ErrorAt(field, $"must be {what}, not {JsonText.Describe(v)}");
    }
}
