using System.Globalization;
using System.Text;
using System.Text.Json;

namespace KitchenFling.Report.Tests;

/// <summary>
/// Three players' data folders written by hand, with a known funnel:
/// <list type="bullet">
/// <item>Ann (Firebase): level 1 lost in the knife, then won; level 2 won at once; level 3 started and left as the game closed.</item>
/// <item>Ben (Firebase, two sessions): level 1 won at once (its win record doubled, once as an identical copy, once
/// as a later end record); level 2 lost out of bounds and the game closed; next session level 2 lost stuck, then won;
/// level 3 won at once after a hint paid with coins; an interstitial in each session.</item>
/// <item>Cy (Facebook only, its older records in a rotated file): level 1 lost in the pot, then out of bounds, then quit.</item>
/// </list>
/// Ann's file also holds a line cut by a crash, a line that is not UTF-8 and a line that is no JSON object.
/// </summary>
internal sealed class RecordFixture : IDisposable
{
    public const string Ann = "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa";
    public const string Ben = "bbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbb";
    public const string Cy = "cccccccccccccccccccccccccccccccc";
    public const string L1 = "01-first.1111aaaa";
    public const string L2 = "02-second.2222bbbb";
    public const string L3 = "03-third.3333cccc";

    private int _frame;
    private DateTime _utc = new(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc);

    public RecordFixture(string? root = null)
    {
        Root = root ?? Path.Combine(Path.GetTempPath(), "report-fixture-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);

        var ann = new List<string>();
        var s = Session(1);
        Level(ann, Ann, s, 1, L1, "Start");
        Level(ann, Ann, s, 1, L1, "Fail", 4.5, "Knife", 1.5, 0.5);
        Level(ann, Ann, s, 1, L1, "Start");
        Level(ann, Ann, s, 1, L1, "Success", 6.25, "Won", -2, 1);
        ann.Add("{\"frame\":1,\"utc\":\"2026-05-01T09:00:0");
        Level(ann, Ann, s, 2, L2, "Start");
        Level(ann, Ann, s, 2, L2, "Success", 3, "Won", 0, 0);
        ann.Add("[1, 2, 3]");
        Level(ann, Ann, s, 3, L3, "Start");
        Write(Path.Combine("ann", "services", "firebase-analytics.jsonl"), ann, invalidUtf8Line: true);

        var ben = new List<string>();
        s = Session(2);
        Level(ben, Ben, s, 1, L1, "Start");
        Level(ben, Ben, s, 1, L1, "Success", 5, "Won", 3, 1);
        ben.Add(ben[^2]);
        ben.Add(ben[^2]);
        Level(ben, Ben, s, 1, L1, "Success", 5, "Won", 3, 1);
        Event(ben, Ben, s, "InterstitialAdShown");
        Level(ben, Ben, s, 2, L2, "Start");
        Level(ben, Ben, s, 2, L2, "Fail", 2, "OutOfBounds", 7.5, 3);
        _utc = _utc.AddDays(1);
        s = Session(3);
        Level(ben, Ben, s, 2, L2, "Start");
        Level(ben, Ben, s, 2, L2, "Fail", 20, "Stuck", 1, 2);
        Level(ben, Ben, s, 2, L2, "Start");
        Level(ben, Ben, s, 2, L2, "Success", 8, "Won", 2, 2);
        Event(ben, Ben, s, "InterstitialAdShown");
        Event(ben, Ben, s, "HintShown", ("LevelProgressIndex", 3), ("LevelID", L3), ("PaidWith", "Coins"), ("Price", 3));
        Level(ben, Ben, s, 3, L3, "Start");
        Level(ben, Ben, s, 3, L3, "Success", 4, "Won", 0, 5);
        Write(Path.Combine("ben", "services", "firebase-analytics.jsonl"), ben);

        var cyOld = new List<string>();
        var cyNew = new List<string>();
        s = Session(4);
        Level(cyOld, Cy, s, 1, L1, "Start", facebook: true);
        Level(cyOld, Cy, s, 1, L1, "Fail", 1, "Pot", -1, 0, facebook: true);
        Level(cyNew, Cy, s, 1, L1, "Start", facebook: true);
        Level(cyNew, Cy, s, 1, L1, "Fail", 2, "OutOfBounds", -7.5, 4, facebook: true);
        Write(Path.Combine("cy", "services", "facebook.jsonl.1"), cyOld);
        Write(Path.Combine("cy", "services", "facebook.jsonl"), cyNew);
    }

    public string Root { get; }

    /// <summary>The three data folders.</summary>
    public string[] Folders => new[] { "ann", "ben", "cy" }.Select(f => Path.Combine(Root, f)).ToArray();

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>One record line as the stand-ins write it.</summary>
    public static string Line(int frame, DateTime utc, string? session, string install, string op, string name, IEnumerable<(string Name, object Value)> parameters, bool facebook = false)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", frame);
            w.WriteString("utc", utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("session", session);
            w.WriteString("install", install);
            w.WriteString("op", op);
            w.WriteString("name", name);
            if (facebook)
            {
                w.WriteNull("valueToSum");
            }

            w.WriteStartObject("params");
            foreach (var (n, v) in parameters)
            {
                switch (v)
                {
                    case int i:
                        w.WriteNumber(n, i);
                        break;
                    case double d:
                        w.WriteNumber(n, d);
                        break;
                    default:
                        w.WriteString(n, v.ToString());
                        break;
                }
            }

            w.WriteEndObject();
            w.WriteBoolean(facebook ? "initialized" : "collected", true);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static string Session(int n) => new string((char)('0' + n), 32);

    private void Level(List<string> lines, string install, string session, int number, string id, string status, double time = 0, string? cause = null, double x = 0, double y = 0, bool facebook = false)
    {
        _frame += 120;
        _utc = _utc.AddSeconds(time > 0 ? time : 2);
        var op = facebook ? "logAppEvent" : "logEvent";
        lines.Add(Line(_frame, _utc, session, install, op, "LevelEvent", [("LevelProgressIndex", number), ("LevelID", id), ("LevelStatus", status), ("LevelTime", time)], facebook));
        if (cause is not null)
        {
            lines.Add(Line(_frame, _utc, session, install, op, "RunEnded", [("LevelProgressIndex", number), ("LevelID", id), ("LevelStatus", status), ("Cause", cause), ("RestX", x), ("RestY", y)], facebook));
        }
    }

    private void Event(List<string> lines, string install, string session, string name, params (string Name, object Value)[] parameters)
    {
        _frame += 30;
        _utc = _utc.AddSeconds(1);
        lines.Add(Line(_frame, _utc, session, install, "logEvent", name, parameters));
    }

    private void Write(string relative, List<string> lines, bool invalidUtf8Line = false)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var f = File.Create(path);
        foreach (var line in lines)
        {
            f.Write(Encoding.UTF8.GetBytes(line + "\n"));
        }

        if (invalidUtf8Line)
        {
            f.Write([0x7B, 0x22, 0xFF, 0xFE, 0x22, 0x7D, 0x0A]);
        }
    }
}
