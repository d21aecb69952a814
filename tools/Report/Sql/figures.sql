-- The report's figures from staged_events and staged_sessions (stage.sql), in plain SQL: common table expressions,
-- window functions, CASE and ordered-set percentiles run as they are on DuckDB, PostgreSQL, Snowflake and Redshift
-- (docs/report.md says what to change elsewhere). Every table a later step or the page reads is ordered on output.

-- A player is an install (its folder where a record names none); a session is a start of the game ('none' holds
-- the records made outside any). A record that reached the report twice (an export given twice, a copied file) is
-- read once.
CREATE TABLE events AS
SELECT
    d.*,
    ROW_NUMBER() OVER (PARTITION BY d.player, d.session ORDER BY d.folder_id, d.age DESC, d.line_no) AS seq
FROM (
    SELECT
        e.*,
        COALESCE(e.install_id, 'folder ' || CAST(e.folder_id AS VARCHAR)) AS player,
        COALESCE(e.session_id, 'none') AS session,
        ROW_NUMBER() OVER (
            PARTITION BY COALESCE(e.install_id, 'folder ' || CAST(e.folder_id AS VARCHAR)), COALESCE(e.session_id, 'none'), e.text
            ORDER BY e.folder_id, e.age DESC, e.line_no) AS copy_no
    FROM staged_events e
) d
WHERE d.copy_no = 1;

-- Each player's sessions in the order they were played: by their first time stamp, then by where they were read.
CREATE TABLE session_order AS
SELECT
    s.player, s.session,
    ROW_NUMBER() OVER (PARTITION BY s.player ORDER BY s.first_utc, s.first_folder, s.last_age DESC, s.first_line, s.session) AS session_rank
FROM (
    SELECT player, session, MIN(utc) AS first_utc, MIN(folder_id) AS first_folder, MAX(age) AS last_age, MIN(line_no) AS first_line
    FROM events
    GROUP BY player, session
) s;

-- The level events of each session in order: a run's start, and its win or loss.
CREATE TABLE level_stream AS
SELECT e.player, e.session, o.session_rank, e.seq, e.frame, e.level_number, e.level_id, e.status, e.level_time
FROM events e
JOIN session_order o ON o.player = e.player AND o.session = e.session
WHERE e.event = 'LevelEvent' AND e.level_id IS NOT NULL AND e.status IN ('Start', 'Success', 'Fail');

-- One row per try (a start): it ended as won or lost when the session's next level event is that level's win or
-- loss; otherwise it was left (restarted, or the game closed mid-run). An end record without its start (a doubled
-- end, a start that was lost) opens no try.
CREATE TABLE tries AS
SELECT
    s.player, s.session, s.session_rank, s.seq, s.level_id, s.level_number,
    CASE WHEN s.next_status IN ('Success', 'Fail') AND s.next_level = s.level_id THEN s.next_status ELSE 'Left' END AS outcome,
    CASE WHEN s.next_status IN ('Success', 'Fail') AND s.next_level = s.level_id THEN s.next_time END AS seconds,
    CASE WHEN s.next_status IN ('Success', 'Fail') AND s.next_level = s.level_id THEN s.next_frame END AS end_frame
FROM (
    SELECT
        l.*,
        LEAD(l.status) OVER (PARTITION BY l.player, l.session ORDER BY l.seq) AS next_status,
        LEAD(l.level_id) OVER (PARTITION BY l.player, l.session ORDER BY l.seq) AS next_level,
        LEAD(l.level_time) OVER (PARTITION BY l.player, l.session ORDER BY l.seq) AS next_time,
        LEAD(l.frame) OVER (PARTITION BY l.player, l.session ORDER BY l.seq) AS next_frame
    FROM level_stream l
) s
WHERE s.status = 'Start';

-- End records that follow no start of their level (doubled, or their start lost).
CREATE TABLE unmatched_ends AS
SELECT COUNT(*) AS ends
FROM (
    SELECT
        l.status,
        l.level_id,
        LAG(l.status) OVER (PARTITION BY l.player, l.session ORDER BY l.seq) AS before_status,
        LAG(l.level_id) OVER (PARTITION BY l.player, l.session ORDER BY l.seq) AS before_level
    FROM level_stream l
) s
WHERE s.status IN ('Success', 'Fail') AND NOT (COALESCE(s.before_status, '') = 'Start' AND s.before_level = s.level_id);

-- How each run ended and where the body came to rest, sent beside the win or loss in the same frame.
CREATE TABLE run_ends AS
SELECT player, session, level_id, frame, status, cause, rest_x, rest_y
FROM (
    SELECT
        e.*,
        ROW_NUMBER() OVER (PARTITION BY e.player, e.session, e.level_id, e.frame, e.status ORDER BY e.seq) AS n
    FROM events e
    WHERE e.event = 'RunEnded'
) r
WHERE r.n = 1;

-- Tries with how they ended, numbered per player and level in the order played.
CREATE TABLE player_tries AS
SELECT
    t.*,
    CASE WHEN t.outcome = 'Left' THEN 'Left' WHEN r.cause IS NULL THEN 'Unrecorded' ELSE r.cause END AS cause,
    r.rest_x,
    r.rest_y,
    ROW_NUMBER() OVER (PARTITION BY t.player, t.level_id ORDER BY t.session_rank, t.seq) AS try_no,
    ROW_NUMBER() OVER (PARTITION BY t.player ORDER BY t.session_rank DESC, t.seq DESC) AS from_last
FROM tries t
LEFT JOIN run_ends r
    ON r.player = t.player AND r.session = t.session AND r.level_id = t.level_id AND r.frame = t.end_frame AND r.status = t.outcome;

-- Each player's way through each level: tries, wins, the try of the first win, whether the first try won.
CREATE TABLE player_levels AS
SELECT
    player,
    level_id,
    COUNT(*) AS tries,
    SUM(CASE WHEN outcome = 'Success' THEN 1 ELSE 0 END) AS wins,
    MIN(CASE WHEN outcome = 'Success' THEN try_no END) AS first_win_try,
    MAX(CASE WHEN try_no = 1 AND outcome = 'Success' THEN 1 ELSE 0 END) AS first_try_won
FROM player_tries
GROUP BY player, level_id;

-- Game time a player spent on a level up to its first win: the tries that ended, the win included, in milliseconds
-- (whole numbers add up the same in any order).
CREATE TABLE player_wins AS
SELECT
    p.player,
    p.level_id,
    p.first_win_try,
    SUM(CASE WHEN t.seconds IS NOT NULL THEN CAST(ROUND(t.seconds * 1000) AS BIGINT) ELSE 0 END) AS ms_to_win
FROM player_levels p
JOIN player_tries t ON t.player = p.player AND t.level_id = p.level_id AND t.try_no <= p.first_win_try
WHERE p.first_win_try IS NOT NULL
GROUP BY p.player, p.level_id, p.first_win_try;

-- The levels played, by the position they were played at (the lowest one a level id was seen at).
CREATE TABLE levels AS
SELECT level_id, MIN(level_number) AS level_number
FROM player_tries
GROUP BY level_id;

CREATE TABLE level_tries AS
SELECT
    level_id,
    COUNT(DISTINCT player) AS players,
    COUNT(*) AS tries,
    SUM(CASE WHEN outcome <> 'Left' THEN 1 ELSE 0 END) AS ended,
    SUM(CASE WHEN outcome = 'Success' THEN 1 ELSE 0 END) AS wins,
    SUM(CASE WHEN seconds IS NOT NULL THEN 1 ELSE 0 END) AS timed,
    SUM(CASE WHEN cause = 'Won' THEN 1 ELSE 0 END) AS end_won,
    SUM(CASE WHEN cause = 'Knife' THEN 1 ELSE 0 END) AS end_knife,
    SUM(CASE WHEN cause = 'Blender' THEN 1 ELSE 0 END) AS end_blender,
    SUM(CASE WHEN cause = 'Pot' THEN 1 ELSE 0 END) AS end_pot,
    SUM(CASE WHEN cause = 'OutOfBounds' THEN 1 ELSE 0 END) AS end_out_of_bounds,
    SUM(CASE WHEN cause = 'Stuck' THEN 1 ELSE 0 END) AS end_stuck,
    SUM(CASE WHEN cause NOT IN ('Won', 'Knife', 'Blender', 'Pot', 'OutOfBounds', 'Stuck', 'Left', 'Unrecorded') THEN 1 ELSE 0 END) AS end_other,
    SUM(CASE WHEN cause = 'Unrecorded' THEN 1 ELSE 0 END) AS end_unrecorded,
    SUM(CASE WHEN cause = 'Left' THEN 1 ELSE 0 END) AS end_left,
    SUM(CASE WHEN rest_x IS NOT NULL AND rest_y IS NOT NULL THEN 1 ELSE 0 END) AS rested,
    SUM(CASE WHEN from_last = 1 AND outcome = 'Fail' THEN 1 ELSE 0 END) AS players_last_lost,
    percentile_cont(0.5) WITHIN GROUP (ORDER BY seconds) AS seconds_median
FROM player_tries
GROUP BY level_id;

CREATE TABLE level_players AS
SELECT
    level_id,
    SUM(CASE WHEN first_win_try IS NOT NULL THEN 1 ELSE 0 END) AS players_won,
    SUM(first_try_won) AS first_try_wins
FROM player_levels
GROUP BY level_id;

CREATE TABLE level_wins AS
SELECT
    level_id,
    percentile_disc(0.5) WITHIN GROUP (ORDER BY first_win_try) AS tries_to_win_median,
    percentile_disc(0.9) WITHIN GROUP (ORDER BY first_win_try) AS tries_to_win_p90,
    percentile_cont(0.5) WITHIN GROUP (ORDER BY ms_to_win) AS ms_to_win_median
FROM player_wins
GROUP BY level_id;

-- Sessions whose last level event was a loss on the level: the player closed the game after losing there.
CREATE TABLE level_left_after_loss AS
SELECT level_id, COUNT(*) AS sessions
FROM (
    SELECT
        l.level_id,
        l.status,
        ROW_NUMBER() OVER (PARTITION BY l.player, l.session ORDER BY l.seq DESC) AS from_end
    FROM level_stream l
) s
WHERE s.from_end = 1 AND s.status = 'Fail'
GROUP BY level_id;

CREATE TABLE level_hints AS
SELECT
    level_id,
    COUNT(*) AS hints,
    COUNT(DISTINCT player) AS hint_players,
    SUM(CASE WHEN paid_with = 'Coins' THEN 1 ELSE 0 END) AS hints_coins,
    SUM(CASE WHEN paid_with = 'Rewarded' THEN 1 ELSE 0 END) AS hints_rewarded
FROM events
WHERE event = 'HintShown' AND level_id IS NOT NULL
GROUP BY level_id;

-- One row per level, in the order they are played.
CREATE TABLE level_figures AS
SELECT
    v.level_number,
    v.level_id,
    t.players,
    t.tries,
    t.ended,
    t.wins,
    t.timed,
    COALESCE(p.players_won, 0) AS players_won,
    COALESCE(p.first_try_wins, 0) AS first_try_wins,
    w.tries_to_win_median,
    w.tries_to_win_p90,
    t.seconds_median,
    w.ms_to_win_median / 1000.0 AS seconds_to_win_median,
    t.end_won, t.end_knife, t.end_blender, t.end_pot, t.end_out_of_bounds, t.end_stuck, t.end_other,
    t.end_unrecorded, t.end_left, t.rested,
    COALESCE(a.sessions, 0) AS sessions_left_after_loss,
    t.players_last_lost,
    COALESCE(h.hints, 0) AS hints,
    COALESCE(h.hint_players, 0) AS hint_players,
    COALESCE(h.hints_coins, 0) AS hints_coins,
    COALESCE(h.hints_rewarded, 0) AS hints_rewarded
FROM levels v
JOIN level_tries t ON t.level_id = v.level_id
LEFT JOIN level_players p ON p.level_id = v.level_id
LEFT JOIN level_wins w ON w.level_id = v.level_id
LEFT JOIN level_left_after_loss a ON a.level_id = v.level_id
LEFT JOIN level_hints h ON h.level_id = v.level_id;

-- Interstitials shown in each session (a session with none counts too).
CREATE TABLE session_interstitials AS
SELECT s.player, s.session, COALESCE(i.shown, 0) AS shown
FROM staged_sessions s
LEFT JOIN (
    SELECT player, session, COUNT(*) AS shown
    FROM events
    WHERE event = 'InterstitialAdShown'
    GROUP BY player, session
) i ON i.player = s.player AND i.session = s.session;
