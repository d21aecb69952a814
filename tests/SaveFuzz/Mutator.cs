/*
 * Produces the input texts for the save fuzzer. Next takes a start text from Pick and stacks one
 * to three changes on it, each made either on the parsed tree (EditTree) or on the raw characters
 * (Mutate). EditTree falls back to Mutate when the text no longer parses, so broken texts keep
 * changing. Keep feeds inputs back into the pool that Pick, Splice and Graft draw from. One seeded
 * Random makes all the choices, so a run repeats only with the same seed, seed texts and sequence
 * of calls.
 */
using System.Text.Encodings.Web;
using System.Text.Json.Nodes;
using System.Text.Json;
using System.Text;

namespace Tovenrik.Utilities.SaveFuzz;

/// <summary>
/// Random mutations of save texts: bit flips on the UTF-8 bytes, character flips (which can leave broken
/// UTF-16 behind), truncation, insertion, splicing with another seed, and edits of whole JSON tokens.
/// </summary>
internal sealed class Mutator
{
    /// <summary>
    /// Pieces used both as raw text and, where they parse, as tree values. They sit on edges: one
    /// past the int range, one below the long range, 255 and 256 around the byte limit, numbers too
    /// large for a double, lone surrogates. The last three nest 70, 70 and 63 levels deep, on both
    /// sides of the JSON reader's default limit of 64.
    /// </summary>
    private static readonly string[] Interesting =
    [
        "{", "}", "[", "]", ",", ":", "null", "true", "false", "0", "-0", "1.5", "-1", "1e400", "-1e400", "1E+15",
        "2147483648", "-9223372036854775809", "255", "256", "3.0", "0.9999999999999999", "1e-320", "\"NaN\"",
        "\"Infinity\"", "\"-Infinity\"", "\"\"", "\"x\"", "\"\\uD800\"", "\"\\uDC00\\uD800\"", "\"\\u0000\"", "\"1\"",
        "\"-5\"", "\"1.5\"", "{}", "[]", "[null]", "[null,1]", "{\"x\":1}", "{\"1\":null}", "{\"a\":1}", "[1,2,3]",
        "[\"a\",2]", "{\"center\":{\"x\":1}}", ",}", ",]", "\"count\"", "\"items\"", "\"item\"", "\"child\"", "\"mood\"",
        "\"byMood\"", "\"byInt\"", "\"byFloat\"", "\"positional\"", "\"shape\"", "\"pair\"", "\"boxes\"", "\"letter\"",
        "\"untyped\"", "\"set\"", "\"grid\"", "\"path\"", "\"maybe\"", "\"maybeVector\"",
        new string('[', 70) + new string(']', 70),
        string.Concat(Enumerable.Repeat("{\"child\":", 70)) + "{}" + new string('}', 70),
        string.Concat(Enumerable.Repeat("[", 63)) + "1" + new string(']', 63),
    ];

    private const int PoolLimit = 256;

    /// <summary>
    /// Names that mean something to the reader, so added and renamed members often hit a real
    /// field. The short ones are parts of vectors, colours and bounds, and the digits can serve as
    /// dictionary keys.
    /// </summary>
    private static readonly string[] FieldNames = typeof(FuzzSave).GetFields().Select(f => f.Name)
        .Concat(typeof(Item).GetFields().Select(f => f.Name)).Concat(["x", "y", "z", "w", "r", "g", "b", "a", "center", "extents", "width", "height", "1", "-1", "2"])
        .Distinct().ToArray();

    /// <summary>
    /// Writes non-ASCII characters as they are, where the default encoder would turn them into
    /// escapes.
    /// </summary>
    private static readonly JsonSerializerOptions Relaxed = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private const int KeepMinLength = 48;

    private readonly Random random;
    private readonly IReadOnlyList<string> seeds;
    private readonly List<string> pool = new();

    public Mutator(int seed, IReadOnlyList<string> seeds)
    {
        // The order and number of draws decide the whole sequence, so an extra draw anywhere
        // changes what a given seed produces.
        random = new Random(seed);
        this.seeds = seeds;
    }

    /// <summary>Half the time one of the real save texts, else one of the kept inputs.</summary>
    public string Pick() => pool.Count == 0 || random.Next(2) == 0 ? seeds[random.Next(seeds.Count)] : pool[random.Next(pool.Count)];

    /// <summary>Keeps an input that loaded, so later mutations start from it (the pool is capped; tiny texts are not kept).</summary>
    public void Keep(string input)
    {
        if (input.Length < KeepMinLength)
        {
            return;
        }

        if (pool.Count < PoolLimit)
        {
            pool.Add(input);
        }
        else
        {
            // Once full, a new input replaces a random old one, so the pool goes on changing
            // without growing.
            pool[random.Next(PoolLimit)] = input;
        }
    }

    /// <summary>One to three stacked mutations of a pool text: half of them on the JSON tree, half on the raw text.</summary>
    public string Next()
    {
        var text = Pick();
        var rounds = 1 + random.Next(3);
        for (var i = 0; i < rounds; i++)
        {
            // Each round works on the result of the one before, so a second change may start from
            // a text that is already broken.
            text = random.Next(2) == 0 ? EditTree(text) : Mutate(text);
        }

        return text;
    }

    /// <summary>
    /// Five kinds have one chance in seven each; the default arm takes both 5 and 6, so token edits
    /// come up twice as often.
    /// </summary>
    private string Mutate(string text) => random.Next(7) switch
    {
        0 => FlipBits(text),
        1 => FlipChar(text),
        2 => text.Length == 0 ? text : text[..random.Next(text.Length)],
        3 => Insert(text),
        4 => Splice(text),
        _ => EditTokens(text),
    };

    /// <summary>Edits the parsed tree: replaces, removes, adds, renames, wraps or grafts a value, then writes it compact.</summary>
    private string EditTree(string text)
    {
        // JsonNode builds its members only when they are first visited, so a repeated property
        // name, as in {"x":1,"x":2}, passes the parse and throws an ArgumentException later. This
        // outer catch covers the walk and the edit, the inner one only the parse.
        try
        {
            return EditTreeCore(text);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            // Broken escapes only show when the tree is walked lazily.
            return Mutate(text);
        }
    }

    private string EditTreeCore(string text)
    {
        JsonNode? root;
        try
        {
            // Depth 256 lets the 70-level pieces through, which the default of 64 would refuse,
            // and trailing commas are allowed because some seed texts have them.
            root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, MaxDepth = 256 });
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return Mutate(text);
        }

        // The text "null" parses to a null reference, which leaves no tree to edit.
        if (root is null)
        {
            return Mutate(text);
        }

        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        // The list has at least the root in it, so the draw cannot fail.
        var node = nodes[random.Next(nodes.Count)];
        // Draws an edit without checking that it suits the node. If no guard matches, say a
        // removal drawn for the root, the tree is only written out again, which still drops
        // whitespace and trailing commas.
        switch (random.Next(7))
        {
            case 0 when node.Parent is not null:
                Replace(node, RandomValue());
                break;
            case 1 when node.Parent is JsonObject parentObject:
                parentObject.Remove(node.GetPropertyName());
                break;
            case 1 when node.Parent is JsonArray parentArray:
                parentArray.Remove(node);
                break;
            case 2 when node is JsonObject obj:
                // One name in eight gets an exclamation mark, which makes it unknown to the
                // reader. A name the object already has gets its value replaced.
                obj[FieldNames[random.Next(FieldNames.Length)] + (random.Next(8) == 0 ? "!" : string.Empty)] = RandomValue();
                break;
            case 2 when node is JsonArray array:
                array.Insert(random.Next(array.Count + 1), RandomValue());
                break;
            case 3 when node.Parent is JsonObject renamed:
                var name = node.GetPropertyName();
                // The node must be detached first, because a JsonNode that still has a parent
                // cannot be assigned to another place.
                renamed.Remove(name);
                renamed[FieldNames[random.Next(FieldNames.Length)]] = node;
                break;
            case 4 when node.Parent is not null:
                // Wraps a copy, since the node itself still belongs to the tree until Replace
                // swaps it out.
                var copy = node.DeepClone();
                Replace(node, random.Next(2) == 0 ? new JsonArray(copy) : new JsonObject { [FieldNames[random.Next(FieldNames.Length)]] = copy });
                break;
            // Shifts a number in sign, size or fraction. Zero becomes 1 in the last arm, which
            // avoids a division by zero. Scaling can overflow: 1e300 times 10 to the 19th is
            // infinity, which the writer refuses, and the catch below then gives back the text as
            // it was.
            case 5 when node.Parent is not null && node is JsonValue value && value.TryGetValue(out double d):
                Replace(node, JsonValue.Create(random.Next(5) switch
                {
                    0 => -d,
                    1 => d * Math.Pow(10, random.Next(-20, 20)),
                    2 => d + 0.5,
                    3 => Math.Floor(d / 7),
                    _ => d == 0 ? 1 : 1 / d,
                }));
                break;
            case 6 when node.Parent is not null:
                var donor = Graft();
                // Without a usable donor the tree stays unchanged.
                if (donor is not null)
                {
                    Replace(node, donor);
                }

                break;
        }

        try
        {
            return root.ToJsonString(random.Next(2) == 0 ? Relaxed : null);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return text;
        }
    }

    /// <summary>
    /// Lists a node before its children. A JSON null appears as a null reference and not as a node,
    /// so it is skipped and cannot be picked for an edit. The parse limit of 256 also bounds the
    /// recursion.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject obj)
        {
            foreach (var member in obj)
            {
                if (member.Value is not null)
                {
                    Collect(member.Value, into);
                }
            }
        }
        else if (node is JsonArray array)
        {
            foreach (var element in array)
            {
                if (element is not null)
                {
                    Collect(element, into);
                }
            }
        }
    }

    /// <summary>
    /// Needs a node that has a parent, since for a root neither case applies and nothing happens.
    /// The new value must not belong to a tree yet; null puts a JSON null in place.
    /// </summary>
    private static void Replace(JsonNode node, JsonNode? with)
    {
        switch (node.Parent)
        {
            case JsonObject obj:
                obj[node.GetPropertyName()] = with;
                break;
            case JsonArray array:
                array[node.GetElementIndex()] = with;
                break;
        }
    }

    private JsonNode? RandomValue()
    {
        // Lone punctuation does not parse, so up to eight pieces are tried. Running out and
        // drawing the piece "null" give the same result, a JSON null.
        for (var tries = 0; tries < 8; tries++)
        {
            var literal = Interesting[random.Next(Interesting.Length)];
            try
            {
                return JsonNode.Parse(literal, documentOptions: new JsonDocumentOptions { MaxDepth = 256 });
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                // Punctuation on its own is not a value; pick again.
            }
        }

        return null;
    }

    /// <summary>A random subtree of another pool text.</summary>
    private JsonNode? Graft()
    {
        try
        {
            var other = JsonNode.Parse(Pick(), documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, MaxDepth = 256 });
            if (other is null)
            {
                return null;
            }

            var nodes = new List<JsonNode>();
            Collect(other, nodes);
            // Cloned because the chosen node has its own tree as owner and could not be placed in
            // a second one.
            return nodes[random.Next(nodes.Count)].DeepClone();
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }

    private string FlipBits(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length == 0)
        {
            return text;
        }

        var flips = 1 + random.Next(4);
        for (var i = 0; i < flips; i++)
        {
            // Flips one bit in place. Two flips can land on the same bit and cancel out.
            bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
        }

        // Byte sequences the flips made invalid decode to the replacement character, so this path
        // damages content but leaves no lone surrogates; FlipChar does that.
        return Encoding.UTF8.GetString(bytes);
    }

    private string FlipChar(string text)
    {
        if (text.Length == 0)
        {
            return text;
        }

        var chars = text.ToCharArray();
        var at = random.Next(chars.Length);
        // A surrogate without its partner, a control character, a character from JSON's own
        // syntax, or any printable ASCII one. The 26 is the length of the literal and has to
        // change with it.
        chars[at] = random.Next(4) switch
        {
            0 => (char)random.Next(0xD800, 0xE000),
            1 => (char)random.Next(0, 0x20),
            2 => "{}[],:\"\\-.eE0123456789tfn "[random.Next(26)],
            _ => (char)random.Next(0x20, 0x7F),
        };
        return new string(chars);
    }

    private string Insert(string text)
    {
        // The extra one allows insertion at the very end and makes an empty text valid input.
        var at = random.Next(text.Length + 1);
        string piece;
        if (random.Next(2) == 0)
        {
            piece = Interesting[random.Next(Interesting.Length)];
        }
        else
        {
            var bytes = new byte[1 + random.Next(6)];
            random.NextBytes(bytes);
            piece = Encoding.UTF8.GetString(bytes);
        }

        return text[..at] + piece + text[at..];
    }

    private string Splice(string text)
    {
        var other = Pick();
        // Either the head of this text gets the tail of the other, or a fragment goes in between.
        // With "abcd" cut at 2 and "wxyz" taken from 1, that is "abxyz", or "abxycd" for a
        // fragment of length 2.
        var cut = random.Next(text.Length + 1);
        var from = random.Next(other.Length + 1);
        var length = random.Next(other.Length - from + 1);
        return random.Next(2) == 0
            ? text[..cut] + other[from..]
            : text[..cut] + other.Substring(from, length) + text[cut..];
    }

    private string EditTokens(string text)
    {
        var tokens = Tokenize(text);
        // An empty text has no tokens, so it starts afresh from one of the pieces.
        if (tokens.Count == 0)
        {
            return Interesting[random.Next(Interesting.Length)];
        }

        var i = random.Next(tokens.Count);
        switch (random.Next(5))
        {
            case 0:
                tokens.RemoveAt(i);
                break;
            case 1:
                tokens.Insert(i, tokens[i]);
                break;
            case 2:
                var j = random.Next(tokens.Count);
                (tokens[i], tokens[j]) = (tokens[j], tokens[i]);
                break;
            case 3:
                // Copy a whole value-sized run of tokens elsewhere.
                var start = random.Next(tokens.Count);
                // Takes 1 to 12 tokens, cut short at the end of the list. The run is copied before
                // it is inserted, so it may land inside its own source.
                var run = tokens.GetRange(start, Math.Min(tokens.Count - start, 1 + random.Next(12)));
                tokens.InsertRange(random.Next(tokens.Count + 1), run);
                break;
            default:
                tokens[i] = Interesting[random.Next(Interesting.Length)];
                break;
        }

        return string.Concat(tokens);
    }

    /// <summary>Splits a text into JSON tokens: strings (with escapes), numbers, words, punctuation, anything else one character at a time.</summary>
    private static List<string> Tokenize(string text)
    {
        // Every character ends up in exactly one token, whitespace included, so joining the
        // unedited list gives back the text. EditTokens relies on that.
        var tokens = new List<string>();
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            var start = i;
            if (c == '"')
            {
                i++;
                while (i < text.Length && text[i] != '"')
                {
                    // A backslash takes the next character with it, so an escaped quote does not
                    // end the string. On a text that ends in a backslash this steps past the end,
                    // which the Min below brings back.
                    i += text[i] == '\\' ? 2 : 1;
                }

                i = Math.Min(i + 1, text.Length);
            }
            else if (c == '-' || char.IsAsciiDigit(c))
            {
                i++;
                // Deliberately loose: 1.5e-3 is one token, but so is 1-2, since broken texts must
                // split as well.
                while (i < text.Length && (char.IsAsciiDigit(text[i]) || text[i] is '.' or 'e' or 'E' or '+' or '-'))
                {
                    i++;
                }
            }
            else if (char.IsAsciiLetter(c))
            {
                while (i < text.Length && char.IsAsciiLetter(text[i]))
                {
                    i++;
                }
            }
            else
            {
                i++;
            }

            tokens.Add(text[start..i]);
        }

        return tokens;
    }
}
