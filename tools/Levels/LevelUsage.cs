using System.Globalization;
using System.Text;
using Ingredients;
using KitchenFling.Game.Flow.LevelFiles;
using KitchenFling.Game.World;
using Tovenrik.Runtime;

namespace KitchenFling.Tools.Levels;

/// <summary>
/// Which hazards, mechanisms, enemies and coins of a built level a play has used so far, read off the level's objects.
/// </summary>
public sealed class LevelUsage
{
    /// <summary>Least sum of velocity changes (world units per second) a fan must give for it to count as used.</summary>
    public const float FanUseThreshold = 2f;

    private LevelUsage(IReadOnlyList<PieceUsage> pieces) => Pieces = pieces;

    /// <summary>Every hazard, mechanism, enemy and coin of the level, in file order.</summary>
    public IReadOnlyList<PieceUsage> Pieces { get; }

    /// <summary>The hazards and mechanisms that were not used and are not marked as decoys.</summary>
    public IEnumerable<PieceUsage> Unused => Pieces.Where(static p => p.Piece.IsHazardOrMechanism && !p.Used && !p.Piece.Decoy);

    /// <summary>The piece as named in reports: "knife[4]" (an enemy by its type: "carrot[5]"), or "fan \"top\"" for a named one.</summary>
    public static string LabelOf(int index, LevelPiece piece)
    {
        var kind = piece is EnemyPiece e ? e.Kind.ToString().ToLowerInvariant() : piece.KindName;
        return piece.Name is { } n ? $"{kind} \"{n}\"" : string.Create(CultureInfo.InvariantCulture, $"{kind}[{index}]");
    }

    /// <summary>Reads what has been used of the level built under <paramref name="levelRoot"/> (its pieces carry <see cref="LevelPieceMark"/>).</summary>
    public static LevelUsage Collect(SceneObject levelRoot)
    {
        var marks = new List<LevelPieceMark>();
        levelRoot.GetComponentsInChildren(marks, includeInactive: true);
        marks.Sort(static (a, b) => a.Index.CompareTo(b.Index));
        var indexOf = new Dictionary<SceneObject, (int Index, LevelPiece Piece)>();
        foreach (var m in marks)
        {
            indexOf[m.Object] = (m.Index, m.Piece);
        }

        string Name(Component c) => c.Object.GetComponentInParent<LevelPieceMark>() is { } m ? LabelOf(m.Index, m.Piece) : c.Object.Name;

        var kills = new Dictionary<Obstacle, List<string>>();
        foreach (var m in marks)
        {
            if (m.Object.GetComponent<EnemyIngredient>() is { isDead: true, KilledBy: { } by } enemy)
            {
                if (!kills.TryGetValue(by, out var list))
                {
                    kills[by] = list = new List<string>();
                }

                list.Add(Name(enemy));
            }
        }

        var result = new List<PieceUsage>();
        foreach (var m in marks)
        {
            var o = m.Object;
            PieceUsage? use = m.Piece switch
            {
                KnifePiece or BlenderPiece or PotPiece => o.GetComponent<Obstacle>() is { } h
                    ? new PieceUsage(m.Index, m.Piece, h.RunCount > 0, kills.TryGetValue(h, out var k) ? $"killed {string.Join(", ", k)}" : h.RunCount > 0 ? "fired" : "never fired")
                    : null,
                FanPiece => o.GetComponent<Fan>() is { } fan
                    ? new PieceUsage(m.Index, m.Piece, fan.PushGiven >= FanUseThreshold, fan.PushGiven > 0f ? string.Create(CultureInfo.InvariantCulture, $"pushed {fan.PushGiven:0.0}") : "pushed nothing")
                    : null,
                JellyPiece => o.GetComponent<Jelly>() is { } jelly
                    ? new PieceUsage(m.Index, m.Piece, jelly.Kicks > 0, jelly.Kicks > 0 ? string.Create(CultureInfo.InvariantCulture, $"kicked {jelly.Kicks}x") : "never kicked")
                    : null,
                ShelfPiece => o.GetComponent<InteractableShelf>() is { } shelf
                    ? new PieceUsage(m.Index, m.Piece, shelf.Dropped.Count > 0, shelf.Dropped.Count > 0 ? $"dropped {string.Join(", ", shelf.Dropped.Select(Name))}" : shelf.isKinematic ? "never fell" : "fell with nothing on it")
                    : null,
                ButtonPiece => o.GetComponent<MechanicButton>() is { } button
                    ? new PieceUsage(m.Index, m.Piece, button.WasPressed, button.WasPressed ? "pressed" : "never pressed")
                    : null,
                EnemyPiece => o.GetComponent<EnemyIngredient>() is { } enemy
                    ? new PieceUsage(m.Index, m.Piece, enemy.isDead, !enemy.isDead ? "alive" : enemy.KilledBy is { } by ? $"died in {Name(by)}" : "left the kitchen")
                    : null,
                CoinPiece => o.GetComponent<Coin>() is { } coin
                    ? new PieceUsage(m.Index, m.Piece, coin.isCollected, coin.isCollected ? "collected" : "left")
                    : null,
                _ => null,
            };

            if (use is not null)
            {
                result.Add(use);
            }
        }

        return new LevelUsage(result);
    }

    /// <summary>
    /// One line: each used hazard and mechanism with what it did, each unused one (decoys marked), how each enemy died
    /// and how many coins were collected.
    /// </summary>
    public string Describe()
    {
        var sb = new StringBuilder();
        void Part(string text)
        {
            if (sb.Length > 0)
            {
                sb.Append("; ");
            }

            sb.Append(text);
        }

        foreach (var p in Pieces.Where(static p => p.Piece.IsHazardOrMechanism))
        {
            Part($"{p.Label} {p.What}{(p.Piece.Decoy ? " (decoy)" : string.Empty)}");
        }

        var enemies = Pieces.Where(static p => p.Piece is EnemyPiece).ToList();
        if (enemies.Count > 0)
        {
            Part("enemies: " + string.Join(", ", enemies.Select(static e => $"{e.Label} {e.What}")));
        }

        var coins = Pieces.Where(static p => p.Piece is CoinPiece).ToList();
        if (coins.Count > 0)
        {
            Part(string.Create(CultureInfo.InvariantCulture, $"coins {coins.Count(static c => c.Used)} of {coins.Count}"));
        }

        return sb.ToString();
    }
}
