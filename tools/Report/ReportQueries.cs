/*
 * Turns the loaded tables into one ReportData. Run executes the stage statements, then the figures
 * statements, and only then reads the result tables, all on the one connection it is given. Reads
 * go through Rows, which returns untyped cells, and Long and Double convert those to numbers while
 * keeping null apart from zero. Besides returning its result, Run writes the count of unreadable
 * lines into the caller's file accounts.
 */
using System.Data.Common;
using System.Globalization;
using DuckDB.NET.Data;

namespace KitchenFling.Tools.Report;

/// <summary>
/// Runs the report's queries (Sql/stage.sql, then Sql/figures.sql) over the input tables <see cref="RecordLoader"/>
/// filled, and reads their results. Every result is read in a full order, so the same records give the same figures.
/// </summary>
public static class ReportQueries
{
    /// <summary>Most resting places kept per level for its picture (an even pick over the tries in the order played).</summary>
    public const int MaxRestPoints = 3000;

    /// <summary>The statements of one query file, in order.</summary>
    public static IReadOnlyList<string> Statements(string name)
    {
        var resource = $"KitchenFling.Report.Sql.{name}.sql";
        using var stream = typeof(ReportQueries).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"the query file {resource} is not in the program");
        using var reader = new StreamReader(stream);
        var text = reader.ReadToEnd();
        var statements = new List<string>();
        var current = new System.Text.StringBuilder();
        // A statement ends only where a line ends with a semicolon. One in the middle of a line
        // does not split, and one followed by a comment on the same line does not end the
        // statement, so the query files must keep to this layout.
        foreach (var raw in text.ReplaceLineEndings("\n").Split('\n'))
        {
            var line = raw.TrimEnd();
            // Whole-line comments are dropped before the semicolon test, so a comment that happens
            // to end in one cannot cut a statement in two.
            if (line.TrimStart().StartsWith("--", StringComparison.Ordinal))
            {
                continue;
            }

            current.AppendLine(line);
            if (line.EndsWith(';'))
            {
                statements.Add(current.ToString().Trim());
                current.Clear();
            }
        }

        // Keeps a last statement that has no closing semicolon.
        if (current.ToString().Trim().Length > 0)
        {
            statements.Add(current.ToString().Trim());
        }

        return statements;
    }

    /// <summary>Runs the queries and reads the report's data.</summary>
    public static ReportData Run(DuckDBConnection connection, IReadOnlyList<string> folders, IReadOnlyList<RecordFileAccount> files, IReadOnlyList<string> problems)
    {
        ArgumentNullException.ThrowIfNull(connection);
        // Concat keeps the order, all of stage before any of figures; a failing statement's
        // exception ends the run before anything is read.
        foreach (var statement in Statements("stage").Concat(Statements("figures")))
        {
            RecordLoader.Execute(connection, statement);
        }

        // Lines that were no JSON object, told per file.
        foreach (var row in Rows(connection, "SELECT file_id, lines FROM unreadable_lines ORDER BY file_id"))
        {
            // File ids count from 1 in the order of the list, so id 1 is files[0]. The list must
            // be in the order in which the loader numbered the files, or counts land on the wrong
            // file.
            files[(int)Long(row[0])! - 1].NotJson = (int)Long(row[1])!;
        }

        // ToLevel reads the columns by position, so this select depends on their order in
        // level_figures. The level id settles ties between equal numbers.
        var levels = Rows(connection, "SELECT * FROM level_figures ORDER BY level_number, level_id").Select(ToLevel).ToList();

        var histogram = Rows(connection, "SELECT shown, COUNT(*) FROM session_interstitials GROUP BY shown ORDER BY shown")
            .Select(r => (Long(r[0])!.Value, Long(r[1])!.Value)).ToList();
        // An aggregate without GROUP BY gives one row even over an empty table, so taking the
        // first is possible with no sessions: the count and sum are then 0 and the median null.
        var sessionRow = Rows(connection, "SELECT COUNT(*), COALESCE(SUM(shown), 0), percentile_cont(0.5) WITHIN GROUP (ORDER BY shown) FROM session_interstitials")[0];
        // Counts any kept event whose name starts with "Interstitial", not only those shown. Such
        // an event with none shown makes zero a real measurement.
        var adEvents = Scalar(connection, "SELECT COUNT(*) FROM records WHERE kept AND ((op IN ('logEvent', 'logAppEvent') AND name LIKE 'Interstitial%') OR (op = 'adEvent' AND ad_type = 4))");
        var sessions = new SessionFigures(Long(sessionRow[0])!.Value, Long(sessionRow[1])!.Value, Double(sessionRow[2]), histogram, adEvents > 0);

        var rest = new Dictionary<string, IReadOnlyList<RestPoint>>(StringComparer.Ordinal);
        foreach (var level in levels)
        {
            // The level id comes from the records, so it is bound as a parameter and not spliced
            // into the SQL. The order by player, session and sequence keeps the pick by Thin
            // repeatable.
            var points = Rows(
                connection,
                "SELECT rest_x, rest_y, cause FROM player_tries WHERE level_id = $level AND rest_x IS NOT NULL AND rest_y IS NOT NULL ORDER BY player, session_rank, seq",
                ("level", level.LevelId)).Select(r => new RestPoint(Double(r[0])!.Value, Double(r[1])!.Value, (string)r[2]!)).ToList();
            rest[level.LevelId] = Thin(points, MaxRestPoints);
        }

        var sources = Rows(connection, "SELECT source, COUNT(DISTINCT folder_id) FROM record_files GROUP BY source ORDER BY source")
            .Select(r => ((string)r[0]!, Long(r[1])!.Value)).ToList();
        // With no events this is still one row, holding two nulls, which leaves FirstUtc and
        // LastUtc null.
        var span = Rows(connection, "SELECT MIN(utc), MAX(utc) FROM events")[0];

        // Duplicates is a difference: 1050 staged events of which 1000 remain in events give 50.
        return new ReportData
        {
            Levels = levels,
            Sessions = sessions,
            Rest = rest,
            Folders = folders,
            Files = files,
            Problems = problems,
            Players = Scalar(connection, "SELECT COUNT(DISTINCT player) FROM events"),
            Records = Scalar(connection, "SELECT COUNT(*) FROM records"),
            Events = Scalar(connection, "SELECT COUNT(*) FROM events"),
            Duplicates = Scalar(connection, "SELECT COUNT(*) FROM staged_events") - Scalar(connection, "SELECT COUNT(*) FROM events"),
            WithoutSession = Scalar(connection, "SELECT COUNT(*) FROM events WHERE session = 'none'"),
            UnmatchedEnds = Scalar(connection, "SELECT ends FROM unmatched_ends"),
            FirstUtc = span[0] as string,
            LastUtc = span[1] as string,
            Sources = sources,
        };
    }

    // An even pick of at most max points, in their order.
    private static List<RestPoint> Thin(List<RestPoint> points, int max)
    {
        if (points.Count <= max)
        {
            return points;
        }

        var kept = new List<RestPoint>(max);
        for (var i = 0; i < max; i++)
        {
            // Steps evenly through the list: 7500 points and a max of 3000 pick indexes 0, 2, 5
            // and so on up to 7497. No index repeats, because the count exceeds max. The product
            // is taken as long since it would overflow int at about 716,000 points.
            kept.Add(points[(int)((long)i * points.Count / max)]);
        }

        return kept;
    }

    /// <summary>
    /// The indexes follow the column order of level_figures, so a column added or moved there must
    /// be matched here. A null in columns 0 or 2 to 8 throws, the medians in 9 to 12 may stay null,
    /// and from 13 on null becomes 0.
    /// </summary>
    private static LevelFigures ToLevel(object?[] r) => new()
    {
        Number = (int)Long(r[0])!.Value,
        LevelId = (string)r[1]!,
        Players = Long(r[2])!.Value,
        Tries = Long(r[3])!.Value,
        Ended = Long(r[4])!.Value,
        Wins = Long(r[5])!.Value,
        Timed = Long(r[6])!.Value,
        PlayersWon = Long(r[7])!.Value,
        FirstTryWins = Long(r[8])!.Value,
        TriesToWinMedian = Double(r[9]),
        TriesToWinP90 = Double(r[10]),
        SecondsPerTryMedian = Double(r[11]),
        SecondsToWinMedian = Double(r[12]),
        EndWon = Long(r[13]) ?? 0,
        EndKnife = Long(r[14]) ?? 0,
        EndBlender = Long(r[15]) ?? 0,
        EndPot = Long(r[16]) ?? 0,
        EndOutOfBounds = Long(r[17]) ?? 0,
        EndStuck = Long(r[18]) ?? 0,
        EndOther = Long(r[19]) ?? 0,
        EndUnrecorded = Long(r[20]) ?? 0,
        EndLeft = Long(r[21]) ?? 0,
        Rested = Long(r[22]) ?? 0,
        SessionsLeftAfterLoss = Long(r[23]) ?? 0,
        PlayersLastLost = Long(r[24]) ?? 0,
        Hints = Long(r[25]) ?? 0,
        HintPlayers = Long(r[26]) ?? 0,
        HintsCoins = Long(r[27]) ?? 0,
        HintsRewarded = Long(r[28]) ?? 0,
    };

    /// <summary>
    /// Takes the first cell of the first row, so the query must return at least one row; a null
    /// there counts as 0.
    /// </summary>
    private static long Scalar(DuckDBConnection connection, string sql) => Long(Rows(connection, sql)[0][0]) ?? 0;

    /// <summary>The rows of <paramref name="sql"/>, its values as the provider reads them; parameters are passed as values.</summary>
    internal static List<object?[]> Rows(DuckDBConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        // Reads all rows into memory and closes the reader before returning, so callers can run
        // their next query on the same connection.
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.Add(new DuckDBParameter(name, value));
        }

        using DbDataReader reader = command.ExecuteReader();
        var rows = new List<object?[]>();
        while (reader.Read())
        {
            var row = new object?[reader.FieldCount];
            for (var i = 0; i < row.Length; i++)
            {
                row[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
            }

            rows.Add(row);
        }

        return rows;
    }

    /// <summary>
    /// BigInteger needs its own arm because it is not IConvertible, and a value beyond the range of
    /// long throws. Decimals are cut towards zero, while other numbers are rounded: 2.7 gives 2 as
    /// a decimal but 3 as a double.
    /// </summary>
    private static long? Long(object? v) => v switch
    {
        null => null,
        System.Numerics.BigInteger b => (long)b,
        decimal d => (long)d,
        IConvertible c => c.ToInt64(CultureInfo.InvariantCulture),
        _ => null,
    };

    /// <summary>
    /// Null stays null, so a median that was not measured does not turn into 0; decimals are
    /// converted through IConvertible here.
    /// </summary>
    private static double? Double(object? v) => v switch
    {
        null => null,
        System.Numerics.BigInteger b => (double)b,
        IConvertible c => c.ToDouble(CultureInfo.InvariantCulture),
        _ => null,
    };
}
