/*
 * Builds the report page as one string, appended from top to bottom to a single StringBuilder.
 * Render drives it, taking ready figures from ReportData and doing only small sums and formatting
 * of its own. Most question sections take the same three steps: Section writes the heading and
 * note, Chart embeds an SVG made by ReportCharts, and Table writes one row per level from a lambda
 * that picks the cells. Levels and labels are parallel lists matched by index, so neither may be
 * reordered alone. Text is escaped where it is appended, except section notes, which are passed in
 * as HTML.
 */
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using KitchenFling.Game.Flow.LevelFiles;

namespace KitchenFling.Tools.Report;

/// <summary>
/// The report as one HTML page: a summary, then one section per question (how many players reach each level, how
/// often they win, how many tries and seconds it takes, where runs end, where the body comes to rest, hints, ads,
/// the ramp), each a chart and a table whose rates show their numerator and denominator and whose unmeasured cells
/// show a dash. Charts are images inside the page (SVG and PNG data), so the page is one file that opens anywhere.
/// Everything that comes from records or level files is HTML-escaped; the page runs only its own small script
/// (allowed by its hash), which marks each chart drawn once the browser decoded it.
/// </summary>
public static class ReportPage
{
    /// <summary>The page's script: after load each chart is marked data-drawn="yes" or "no", and the body says how many were drawn.</summary>
    public const string Script = "window.addEventListener('load',function(){var c=document.querySelectorAll('img.chart'),n=0;for(var i=0;i<c.length;i++){var ok=c[i].complete&&c[i].naturalWidth>0;c[i].setAttribute('data-drawn',ok?'yes':'no');if(ok)n++;}document.body.setAttribute('data-charts',n+'/'+c.length);});";

    /// <summary>
    /// Render writes this same constant into the page and into the policy's hash, so an edit here
    /// needs no second change. The class names are a contract with the code below: Table sets
    /// "flag", "wide" and "scroll", and the script's data-drawn="no" brings the red outline.
    /// </summary>
    private const string Style = """
        body{font-family:system-ui,-apple-system,"Segoe UI",Roboto,"DejaVu Sans",sans-serif;margin:24px auto;max-width:1180px;color:#222;background:#fff;line-height:1.4}
        h1{font-size:26px;margin:0 0 4px}h2{font-size:20px;margin:36px 0 6px;border-bottom:2px solid #e6d3b8;padding-bottom:4px}
        p.note{color:#555;margin:4px 0 10px;font-size:14px}.summary{display:flex;flex-wrap:wrap;gap:10px;margin:14px 0}
        .summary div{background:#f7efe3;border-radius:6px;padding:8px 14px;font-size:14px}.summary b{display:block;font-size:20px}
        table{border-collapse:collapse;font-size:13px;margin:8px 0 4px;width:100%}th,td{border-bottom:1px solid #e3e3e3;padding:3px 6px;text-align:right;white-space:nowrap}
        th{background:#f4f4f4;position:sticky;top:0}td.l,th.l{text-align:left}tr.flag td{background:#fde8e4}table.wide{font-size:12px}table.wide th{white-space:normal}
        .chart{max-width:100%;height:auto;display:block;margin:6px 0}img[data-drawn=no]{outline:3px solid #c8442b}
        .pictures{display:flex;flex-wrap:wrap;gap:12px}.pictures figure{margin:0;width:560px}.pictures figcaption{font-size:12px;color:#555}
        .scroll{overflow-x:auto}code{background:#f4f4f4;padding:0 3px}
        """;

    /// <summary>Writes the page of <paramref name="data"/> (levels by id in <paramref name="levelFiles"/> for their pictures).</summary>
    public static string Render(ReportData data, IReadOnlyDictionary<string, LevelDefinition> levelFiles, string? rampSource, double? rampScale, Action? chartDrawn = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(levelFiles);
        var levels = data.Levels;
        // One label per level at the same index; the table rows, the pictures and the closing list
        // of levels all look labels up by position.
        var labels = ReportCharts.Labels(levels);
        // Starts with room for about a million characters, because the base64 images make the page
        // large and growing from a small buffer would copy it many times.
        var b = new StringBuilder(1 << 20);
        b.Append("<!DOCTYPE html>\n<html lang=\"en\">\n<head>\n<meta charset=\"utf-8\">\n");
        // The policy refuses everything by default, then admits images from data: URIs and just
        // the style and script whose SHA-256 matches. An inline style attribute, a second script
        // or a linked file added to the page would therefore be blocked until the policy names it.
        b.Append("<meta http-equiv=\"Content-Security-Policy\" content=\"default-src 'none'; img-src data:; style-src 'sha256-")
            .Append(Hash(Style)).Append("'; script-src 'sha256-").Append(Hash(Script)).Append("'\">\n");
        b.Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n");
        // The hash covers every character between the tags, so Style must follow its opening tag
        // directly; even one added line break would make the browser drop the style.
        b.Append("<title>Kitchen Fling: how players progress</title>\n<style>").Append(Style).Append("</style>\n");
        // Bound by the same rule as the style: nothing but the constant between the tags. It can
        // stand in the head, before the images exist, because it only registers a handler for the
        // load event.
        b.Append("<script>").Append(Script).Append("</script>\n</head>\n<body>\n");
        b.Append("<h1>Kitchen Fling: how players progress</h1>\n");
        // Kept because it serves both as a tile of its own and as the denominator of the overall
        // win rate.
        var tries = levels.Sum(l => l.Tries);
        b.Append("<p class=\"note\">From the services' records of ").Append(Count(data.Folders.Count)).Append(" data folder").Append(data.Folders.Count == 1 ? string.Empty : "s");
        // Without a first time there is no span to tell, so the sentence goes straight on to the
        // full stop; a missing last time repeats the first.
        if (data.FirstUtc is not null)
        {
            b.Append(", ").Append(H(data.FirstUtc)).Append(" to ").Append(H(data.LastUtc ?? data.FirstUtc)).Append(" (UTC)");
        }

        b.Append(". Rates show their numerator and denominator; ").Append(Rate.Dash).Append(" marks what was not measured.</p>\n");
        b.Append("<div class=\"summary\">");
        Tile(b, "players", Count(data.Players));
        Tile(b, "sessions", Count(data.Sessions.Sessions));
        Tile(b, "tries", Count(tries));
        Tile(b, "levels played", Count(levels.Count));
        // Pools the levels before dividing, so levels with many tries weigh more: 1 win in 1 try
        // and 1 win in 9 tries give 2/10, or 20%, not the 56% that averaging the two rates would
        // give.
        Tile(b, "wins per try", Rate.Text(levels.Sum(l => l.Wins), tries));
        b.Append("</div>\n");

        Section(b, "funnel", "Level funnel", "Players who started each level, as a share of the players who started the first level.");
        Chart(b, ReportCharts.Funnel(levels), "level funnel", chartDrawn);
        // The denominator is the first level in the list's order, the same for each row. With no
        // levels the lambda is not called, so levels[0] is not read.
        Table(b, levels, labels, ["players", "of the first level's"], l => [Count(l.Players), Rate.Text(l.Players, levels[0].Players)]);

        Section(b, "wins", "Win rate", "Wins per try (every run started counts as a try, left ones too), and the players whose first try on the level won.");
        Chart(b, ReportCharts.WinRates(levels), "win rates", chartDrawn);
        // The two columns have different denominators. With 10 players, 25 tries, 15 wins and 4
        // players winning at once, the row shows 15/25 and 4/10.
        Table(b, levels, labels, ["wins per try", "first-try wins"], l => [Rate.Text(l.Wins, l.Tries), Rate.Text(l.FirstTryWins, l.Players)]);

        Section(b, "tries", "Tries to the first win", "Over the players who won the level: which try was their first win.");
        Chart(b, ReportCharts.TriesToWin(levels), "tries to the first win", chartDrawn);
        Table(b, levels, labels, ["players who won", "median", "90th percentile"], l => [Rate.Text(l.PlayersWon, l.Players), Rate.Number(l.TriesToWinMedian, "0"), Rate.Number(l.TriesToWinP90, "0")]);

        Section(b, "seconds", "Seconds per try and to the first win", "Game seconds: the median try that ended (won or lost), and the median time played up to the first win (the tries that ended, the win included; a try left mid-run adds nothing).");
        Chart(b, ReportCharts.Seconds(levels), "seconds", chartDrawn);
        // The medians rest on different groups, so each count stands just before the median it
        // supports: timed tries for the first, players who won for the second.
        Table(b, levels, labels, ["tries timed", "median per try (s)", "players who won", "median to the first win (s)"], l => [Count(l.Timed), Rate.Number(l.SecondsPerTryMedian, "0.0"), Count(l.PlayersWon), Rate.Number(l.SecondsToWinMedian, "0.0")]);

        Section(b, "ends", "Where runs end", "How each try ended: won, lost in a hazard, out of the level's bounds, stuck where no fling could move the body, another loss, or left mid-run (restarted, or the game closed). \"Left after a loss\" counts the sessions whose last run was lost on the level, and the players whose last run of all was.");
        Chart(b, ReportCharts.WhereRunsEnd(levels), "where runs end", chartDrawn);
        // The headings come from the same Ends list as the cells below, so an end added there
        // gains its heading and its cell together; the two extra columns must stay last in both
        // places.
        var endHeads = ReportCharts.Ends.Select(e => e.Name).Concat(["sessions left after a loss", "players whose last run was lost here"]).ToArray();
        // Each end is a share of the level's tries. Sessions left after a loss is a bare count,
        // since no session total per level is at hand, while the last column is a share of the
        // level's players.
        Table(b, levels, labels, endHeads, l => ReportCharts.Ends.Select(e => Rate.Text(e.Count(l), l.Tries)).Concat([Count(l.SessionsLeftAfterLoss), Rate.Text(l.PlayersLastLost, l.Players)]).ToArray());

        Section(b, "rest", "Where the broccoli came to rest", "Each dot is where the body lay when a try ended, drawn over the level as its file builds it (world units). Tries left mid-run have no resting place.");
        b.Append("<div class=\"pictures\">\n");
        for (var i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            // A level with no entry gets an empty list, so it still has a picture and a caption
            // that says 0 resting places.
            var points = data.Rest.GetValueOrDefault(l.LevelId) ?? [];
            // Leaves file null when the id is unknown; Draw is still called with that null, and
            // the caption explains the missing kitchen.
            levelFiles.TryGetValue(l.LevelId, out var file);
            var png = LevelPicture.Draw(file, points, "level " + labels[i]);
            // These figures do not go through Chart, so the callback is invoked by hand. A full
            // page makes 8 calls from Chart plus one per level, 28 for 20 levels; a caller that
            // expects a total depends on this.
            chartDrawn?.Invoke();
            // The "chart" class is what the page's script searches for, so these pictures are
            // included in its drawn count.
            b.Append("<figure><img class=\"chart\" alt=\"level ").Append(H(labels[i])).Append(", where the body came to rest\" width=\"").Append(LevelPicture.Width)
                .Append("\" height=\"").Append(LevelPicture.Height).Append("\" src=\"data:image/png;base64,").Append(Convert.ToBase64String(png)).Append("\">");
            b.Append("<figcaption>").Append(H(l.Name ?? l.LevelId)).Append(": ").Append(Count(points.Count)).Append(" resting places");
            // The list may have been thinned to ReportQueries.MaxRestPoints. With 4500 tries at
            // rest and 3000 points kept, the caption reads "3000 resting places (an even pick of
            // 4500)".
            if (l.Rested > points.Count)
            {
                b.Append(" (an even pick of ").Append(Count(l.Rested)).Append(')');
            }

            if (file is null)
            {
                b.Append("; this level id's file is not in the levels folder, so the kitchen is not drawn");
            }

            b.Append("</figcaption></figure>\n");
        }

        b.Append("</div>\n");

        Section(b, "hints", "Hints taken", "\"HintShown\" events: the hints taken on each level, the players who took one, and how they paid.");
        Chart(b, ReportCharts.Hints(levels), "hints taken", chartDrawn);
        // Taking a hint is measured against the level's players, but the two ways of paying
        // against its hints, as one player may take several.
        Table(b, levels, labels, ["hints", "players who took one", "paid with coins", "paid with a rewarded ad"], l => [Count(l.Hints), Rate.Text(l.HintPlayers, l.Players), Rate.Text(l.HintsCoins, l.Hints), Rate.Text(l.HintsRewarded, l.Hints)]);

        var s = data.Sessions;
        // Measured separates a true zero from no knowledge: without any interstitial event the
        // note says so and the tiles below show dashes, not 0.
        Section(b, "interstitials", "Interstitials per session", s.Measured
            ? "Interstitials shown (\"InterstitialAdShown\") in each session; a session with none counts as 0."
            : "The records hold no interstitial event at all (the ad network reported none: with the placeholder ads, only the ad-event mode reports them), so the count per session is not measured.");
        Chart(b, ReportCharts.Interstitials(s), "interstitials per session", chartDrawn);
        b.Append("<div class=\"summary\">");
        Tile(b, "sessions", Count(s.Sessions));
        Tile(b, "interstitials shown", s.Measured ? Count(s.Shown) : Rate.Dash);
        // The cast keeps the fraction that integer division would drop: 7 shown in 4 sessions
        // gives "1.75 (7/4)". The check on Sessions avoids dividing by zero.
        Tile(b, "per session, mean", s.Measured && s.Sessions > 0 ? string.Create(CultureInfo.InvariantCulture, $"{(double)s.Shown / s.Sessions:0.00} ({s.Shown}/{s.Sessions})") : Rate.Dash);
        Tile(b, "per session, median", s.Measured ? Rate.Number(s.Median, "0.#") : Rate.Dash);
        b.Append("</div>\n");

        // The note is inserted as HTML, which lets it carry code tags and entities; for that
        // reason the source's name must pass through H here.
        Section(b, "ramp", "The ramp beside the observed win rate", rampSource is null
            ? "No ramp figures were given (run <code>--headless --check-levels --ramp &gt; ramp.txt</code> and pass <code>--ramp ramp.txt</code>), so the ramp's column shows dashes."
            : $"The ramp's share of seeded random drags that win each level (from {H(rampSource)}), scaled on the odds of a win by how much better players do than random drags (the median over the levels of observed odds / ramp odds: x{Rate.Number(rampScale, "0.00")}), beside the observed wins per try. A level is flagged when its odds are more than {RampComparison.Factor:0} times above or below the prediction and the 95% intervals of the two do not overlap: it plays harder or easier than the ramp ranks it. A level with fewer than {RampComparison.MinTries} tries is not judged.");
        Chart(b, ReportCharts.Ramp(levels), "ramp and observed win rate", chartDrawn);
        // Ramp and Verdict are tested separately, so a level may show its ramp rate and still have
        // dashes for the prediction and verdict. Expected is a fraction, hence the factor: 0.425
        // shows as 42.5%. A level without a verdict is not flagged.
        Table(
            b,
            levels,
            labels,
            ["random drags that win", "predicted per try", "observed per try", "verdict"],
            l => [l.Ramp is { } r ? Rate.Text(r.Wins, r.Tries) : Rate.Dash, l.Verdict is { } v ? Rate.Number(v.Expected * 100, "0.0") + "%" : Rate.Dash, Rate.Text(l.Wins, l.Tries), l.Verdict?.Text ?? Rate.Dash],
            l => l.Verdict is { Disagrees: true });

        Section(b, "read", "What was read", "The report reads, for each data folder, the first service of firebase-analytics, facebook, gameanalytics that has records there (its current file and the files rotated away).");
        b.Append("<div class=\"summary\">");
        Tile(b, "data folders", Count(data.Folders.Count));
        Tile(b, "record files", Count(data.Files.Count));
        Tile(b, "records", Count(data.Records));
        Tile(b, "events used", Count(data.Events));
        Tile(b, "read twice, used once", Count(data.Duplicates));
        Tile(b, "outside any session", Count(data.WithoutSession));
        Tile(b, "wins or losses without their start", Count(data.UnmatchedEnds));
        b.Append("</div>\n");
        foreach (var (source, folders) in data.Sources)
        {
            b.Append("<p class=\"note\">").Append(H(source)).Append(": ").Append(Count(folders)).Append(" folder").Append(folders == 1 ? string.Empty : "s").Append("</p>\n");
        }

        // Gathers files skipped whole or with unusable lines. NotJson is filled in by
        // ReportQueries.Run, so the page must be rendered after the queries.
        var bad = data.Files.Where(f => f.Skipped is not null || f.InvalidText > 0 || f.TooLong > 0 || f.NotJson > 0).ToList();
        if (bad.Count > 0 || data.Problems.Count > 0)
        {
            b.Append("<div class=\"scroll\"><table><tr><th class=\"l\">file or argument</th><th class=\"l\">what</th></tr>\n");
            foreach (var p in data.Problems)
            {
                b.Append("<tr><td class=\"l\" colspan=\"2\">").Append(H(p)).Append("</td></tr>\n");
            }

            // Caps the list so that a folder full of damaged files cannot swell the page; the row
            // after the loop gives the remainder, 50 for 250 files. The problems above are not
            // capped.
            foreach (var f in bad.Take(200))
            {
                // A reason for skipping the whole file takes the place of line counts. Otherwise
                // only counts above zero are told: 1 and 3 become "1 line not UTF-8, skipped, 3
                // lines not a JSON object, skipped".
                var what = f.Skipped ?? string.Join(", ", new[] { (f.InvalidText, "not UTF-8"), (f.TooLong, "too long"), (f.NotJson, "not a JSON object") }.Where(x => x.Item1 > 0).Select(x => $"{x.Item1} line{(x.Item1 == 1 ? string.Empty : "s")} {x.Item2}, skipped"));
                b.Append("<tr><td class=\"l\">").Append(H(f.Path)).Append("</td><td class=\"l\">").Append(H(what)).Append("</td></tr>\n");
            }

            if (bad.Count > 200)
            {
                b.Append("<tr><td class=\"l\" colspan=\"2\">and ").Append(Count(bad.Count - 200)).Append(" more files</td></tr>\n");
            }

            b.Append("</table></div>\n");
        }

        b.Append("<h2>Levels</h2>\n<div class=\"scroll\"><table><tr><th class=\"l\">level</th><th class=\"l\">title</th><th class=\"l\">level id</th></tr>\n");
        for (var i = 0; i < levels.Count; i++)
        {
            // A nameless level shows a dash as its title here, unlike in Table, which falls back
            // to the id, because the id has its own column.
            b.Append("<tr><td class=\"l\">").Append(H(labels[i])).Append("</td><td class=\"l\">").Append(H(levels[i].Name ?? Rate.Dash)).Append("</td><td class=\"l\">").Append(H(levels[i].LevelId)).Append("</td></tr>\n");
        }

        b.Append("</table></div>\n</body>\n</html>\n");
        return b.ToString();
    }

    /// <summary>HTML-escaped text (also fit for an attribute in double quotes).</summary>
    public static string H(string text) => WebUtility.HtmlEncode(text);

    /// <summary>
    /// Plain digits without group separators, the same whatever the culture of the machine.
    /// </summary>
    private static string Count(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Base64 of the SHA-256 over the UTF-8 bytes, the form a content security policy expects after
    /// "sha256-".
    /// </summary>
    private static string Hash(string text) => Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    private static void Tile(StringBuilder b, string name, string value) =>
        b.Append("<div><b>").Append(H(value)).Append("</b>").Append(H(name)).Append("</div>");

    /// <summary>
    /// Only the title is escaped. The id and noteHtml go in as they are, so callers must pass fixed
    /// text or escape the variable parts themselves.
    /// </summary>
    private static void Section(StringBuilder b, string id, string title, string noteHtml) =>
        b.Append("<h2 id=\"").Append(id).Append("\">").Append(H(title)).Append("</h2>\n<p class=\"note\">").Append(noteHtml).Append("</p>\n");

    /// <summary>
    /// Base64 lets the SVG sit in the attribute without escaping its quotes and brackets. The
    /// callback comes after the append, so it reports a chart that is already in the page.
    /// </summary>
    private static void Chart(StringBuilder b, string svg, string alt, Action? drawn)
    {
        b.Append("<img class=\"chart\" alt=\"").Append(H(alt)).Append("\" width=\"").Append(ReportCharts.Width).Append("\" height=\"").Append(ReportCharts.Height)
            .Append("\" src=\"data:image/svg+xml;base64,").Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(svg))).Append("\">\n");
        drawn?.Invoke();
    }

    /// <summary>
    /// The cells function must return as many values as there are heads, in the same order; nothing
    /// checks this, and a mismatch would shift values under wrong headings. The level and title
    /// columns are added here and do not belong in heads.
    /// </summary>
    private static void Table(StringBuilder b, IReadOnlyList<LevelFigures> levels, IReadOnlyList<string> labels, string[] heads, Func<LevelFigures, string[]> cells, Func<LevelFigures, bool>? flagged = null)
    {
        // More than six heads switch to the smaller type and wrapping headings of the "wide"
        // style; the scroll box takes what still does not fit.
        b.Append(heads.Length > 6 ? "<div class=\"scroll\"><table class=\"wide\">" : "<div class=\"scroll\"><table>").Append("<tr><th class=\"l\">level</th><th class=\"l\">title</th>");
        foreach (var h in heads)
        {
            b.Append("<th>").Append(H(h)).Append("</th>");
        }

        b.Append("</tr>\n");
        for (var i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            // Comparing with true also covers a missing flagged function, whose null result gives
            // a plain row.
            b.Append(flagged?.Invoke(l) == true ? "<tr class=\"flag\">" : "<tr>");
            b.Append("<td class=\"l\">").Append(H(labels[i])).Append("</td><td class=\"l\">").Append(H(l.Name ?? l.LevelId)).Append("</td>");
            foreach (var c in cells(l))
            {
                b.Append("<td>").Append(H(c)).Append("</td>");
            }

            b.Append("</tr>\n");
        }

        b.Append("</table></div>\n");
    }
}
