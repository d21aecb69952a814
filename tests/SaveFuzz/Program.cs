using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tovenrik.Runtime.Diagnostics;
using Tovenrik.Utilities.Save;
using Tovenrik.Utilities.Tests.Save;

namespace Tovenrik.Utilities.SaveFuzz;

/// <summary>
/// Random-mutation fuzzer of the save reader: <c>dotnet run -c Release --project tests/SaveFuzz -- --count 1000000 --seed 1</c>.
/// Inputs are mutations of real save texts. Each input is loaded into a save class, read as an untyped value and
/// read as an object. The only allowed failures are the documented ones (the JSON reader's error, a
/// <see cref="SaveDataException"/>, an argument error naming "node"); a failed load must leave the save class
/// exactly as it was. Anything else is a crash: the input is written to the crash folder (--crashes, by default
/// save-fuzz-crashes in the temporary folder) and the exit code is 1.
/// </summary>
public static class Program
{
    private static readonly Dictionary<string, long> Outcomes = new(StringComparer.Ordinal);
    private static string crashFolder = Path.Combine(Path.GetTempPath(), "save-fuzz-crashes");
    private static int crashes;

    public static int Main(string[] args)
    {
        var count = 1_000_000L;
        var seed = 1;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--count":
                    count = long.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--seed":
                    seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--crashes":
                    crashFolder = args[i + 1];
                    break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}; options: --count N --seed S --crashes DIR");
                    return 2;
            }
        }

        Log.WriteToStandardError = false;
        var seeds = Seeds();
        var mutator = new Mutator(seed, seeds);
        var random = new Random(seed);
        FuzzSave.Fill(0);
        var snapshot = SaveSystemSerializer.SerializeType(typeof(FuzzSave));
        var clock = Stopwatch.StartNew();
        Console.WriteLine($"save fuzz: {count} inputs, seed {seed}, {seeds.Count} seed texts");
        for (var n = 1L; n <= count; n++)
        {
            var input = mutator.Next();
            snapshot = LoadClass(input, snapshot, random, out var loaded);
            if (loaded && random.Next(4) == 0)
            {
                mutator.Keep(input);
            }

            ReadAs(input, typeof(object));
            ReadAs(input, typeof(FuzzRecord));
            ReadAs(input, typeof(AllKinds));
            if (n % 100_000 == 0)
            {
                Console.WriteLine($"  {n} inputs, {clock.Elapsed.TotalSeconds:F0} s, {crashes} crashes");
            }
        }

        Console.WriteLine($"done: {count} inputs in {clock.Elapsed.TotalSeconds:F0} s, {crashes} crashes");
        foreach (var kv in Outcomes.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            Console.WriteLine($"  {kv.Key}: {kv.Value}");
        }

        return crashes == 0 ? 0 : 1;
    }

    /// <summary>Real save texts: the fuzzed class in several states, object forms (one of the tests' record of every kind), and a few hand-made variants.</summary>
    private static List<string> Seeds()
    {
        var seeds = new List<string>();
        for (var v = 0; v < 8; v++)
        {
            FuzzSave.Fill(v);
            seeds.Add(SaveSystemSerializer.SerializeType(typeof(FuzzSave)));
        }

        seeds.Add(SaveSystemSerializer.Serialize(new FuzzRecord
        {
            items = [new Item { id = 3, values = [1] }],
            byInt = new() { [2] = 0.5f },
            pair = new Pair { left = 1, right = "x" },
        }));
        seeds.Add(SaveSystemSerializer.Serialize(AllKinds.Sample()));
        seeds.Add("{\"count\":3,\"positional\":{\"a\":1,\"b\":\"x\"},\"pair\":[1,{\"x\":1,\"y\":2}],}");
        seeds.Add("{\"mood\":1,\"byMood\":{\"2\":5,},\"path\":[{\"x\":1,\"y\":2,\"z\":3},],\"untyped\":[1,\"a\",{\"b\":null}]}");
        return seeds;
    }

    private static string LoadClass(string input, string snapshot, Random random, out bool loaded)
    {
        loaded = false;
        try
        {
            SaveSystemDeserializer.DeserializeType(input, typeof(FuzzSave));
            Count("class load: ok");
            loaded = true;
        }
        catch (Exception e) when (IsDocumented(e))
        {
            Count("class load: " + e.GetType().Name);
            var after = TryWrite();
            if (after != snapshot)
            {
                Crash(input, "a failed load changed the save class", e);
            }

            return snapshot;
        }
        catch (Exception e)
        {
            Crash(input, "class load", e);
            return Reset(random);
        }

        // A successful load can leave data the writer refuses (a none element in a list of text); that is a
        // documented write failure. Start again from a real state then, so later checks can compare texts.
        return TryWrite() ?? Reset(random);
    }

    private static string? TryWrite()
    {
        try
        {
            return SaveSystemSerializer.SerializeType(typeof(FuzzSave));
        }
        catch (SaveDataException)
        {
            Count("class write after load: SaveDataException");
            return null;
        }
    }

    private static string Reset(Random random)
    {
        FuzzSave.Fill(random.Next(8));
        return SaveSystemSerializer.SerializeType(typeof(FuzzSave));
    }

    private static void ReadAs(string input, Type target)
    {
        var label = target == typeof(object) ? "untyped read: " : "object read: ";
        try
        {
            var value = SaveSystemDeserializer.Deserialize(input, target);
            Count(label + "ok");
            if (value is not null && target != typeof(object))
            {
                try
                {
                    SaveSystemSerializer.Serialize(value);
                }
                catch (SaveDataException)
                {
                    Count(label + "write back: SaveDataException");
                }
            }
        }
        catch (Exception e) when (IsDocumented(e))
        {
            Count(label + e.GetType().Name);
        }
        catch (Exception e)
        {
            Crash(input, label.TrimEnd(' ', ':'), e);
        }
    }

    private static bool IsDocumented(Exception e) =>
        e is JsonException or SaveDataException || (e is ArgumentException a && a.ParamName == "node");

    private static void Count(string outcome) => Outcomes[outcome] = Outcomes.GetValueOrDefault(outcome) + 1;

    private static void Crash(string input, string where, Exception e)
    {
        crashes++;
        Count("CRASH " + where + ": " + e.GetType().Name);
        Directory.CreateDirectory(crashFolder);
        var file = Path.Combine(crashFolder, $"crash-{crashes:D4}.txt");
        File.WriteAllText(file, $"{where}\n{e}\n----- input -----\n{input}");
        if (crashes <= 5)
        {
            Console.WriteLine($"CRASH in {where}: {e.GetType().Name}: {e.Message} (input in {file})");
        }
    }
}
