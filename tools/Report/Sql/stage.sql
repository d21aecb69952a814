-- Staging: the records' JSON lines as rows with the fields the report reads. This is the only step that depends on
-- the engine's JSON functions (DuckDB's here); on a warehouse, load the same lines into record_lines and write these
-- few extractions in its own JSON syntax (docs/report.md).
--
-- Input, filled by the report: record_folders(folder_id, path), record_files(file_id, folder_id, source, age, path)
-- with source one of 'firebase-analytics', 'facebook', 'gameanalytics' and age 0 for the current file, 1, 2, ... for
-- files rotated away (older), and record_lines(file_id, line_no, text): each line that is valid UTF-8.

-- The lines that are JSON at all: the extractions below are only ever given these.
CREATE TABLE json_lines AS
SELECT l.file_id, l.line_no, l.text
FROM record_lines l
WHERE json_valid(l.text);

CREATE TABLE records AS
SELECT
    l.file_id,
    f.folder_id,
    f.source,
    f.age,
    l.line_no,
    l.text,
    json_extract_string(l.text, '$.op') AS op,
    TRY_CAST(json_extract_string(l.text, '$.frame') AS BIGINT) AS frame,
    json_extract_string(l.text, '$.utc') AS utc,
    json_extract_string(l.text, '$.session') AS session_id,
    json_extract_string(l.text, '$.install') AS install_id,
    json_extract_string(l.text, '$.name') AS name,
    json_extract(l.text, '$.params') AS params,
    json_extract_string(l.text, '$.eventId') AS event_id,
    json_extract_string(l.text, '$.statusName') AS status_name,
    json_extract_string(l.text, '$.progression01') AS progression01,
    json_extract_string(l.text, '$.progression02') AS progression02,
    TRY_CAST(json_extract_string(l.text, '$.action') AS INTEGER) AS ad_action,
    TRY_CAST(json_extract_string(l.text, '$.adType') AS INTEGER) AS ad_type,
    -- Whether the service kept the call: Firebase with collection on, Facebook initialised, GameAnalytics submitting.
    COALESCE(
        TRY_CAST(json_extract_string(l.text, '$.collected') AS BOOLEAN),
        TRY_CAST(json_extract_string(l.text, '$.initialized') AS BOOLEAN),
        TRY_CAST(json_extract_string(l.text, '$.submitted') AS BOOLEAN),
        TRUE) AS kept
FROM json_lines l
JOIN record_files f ON f.file_id = l.file_id
WHERE json_type(l.text) = 'OBJECT';

-- Lines that are no JSON object (cut by a crash, hand-edited, another program's), for the page's account of what was read.
CREATE TABLE unreadable_lines AS
SELECT u.file_id, COUNT(*) AS lines
FROM (
    SELECT l.file_id FROM record_lines l WHERE NOT json_valid(l.text)
    UNION ALL
    SELECT j.file_id FROM json_lines j WHERE json_type(j.text) <> 'OBJECT'
) u
GROUP BY u.file_id;

-- The events the report reads, in one shape whatever the service: level events, run ends, hints, interstitials shown.
CREATE TABLE staged_events AS
SELECT
    r.folder_id, r.source, r.age, r.line_no, r.text, r.install_id, r.session_id, r.frame, r.utc,
    r.name AS event,
    TRY_CAST(json_extract_string(r.params, '$.LevelProgressIndex') AS INTEGER) AS level_number,
    json_extract_string(r.params, '$.LevelID') AS level_id,
    json_extract_string(r.params, '$.LevelStatus') AS status,
    TRY_CAST(json_extract_string(r.params, '$.LevelTime') AS DOUBLE) AS level_time,
    json_extract_string(r.params, '$.Cause') AS cause,
    TRY_CAST(json_extract_string(r.params, '$.RestX') AS DOUBLE) AS rest_x,
    TRY_CAST(json_extract_string(r.params, '$.RestY') AS DOUBLE) AS rest_y,
    json_extract_string(r.params, '$.PaidWith') AS paid_with
FROM records r
WHERE r.op IN ('logEvent', 'logAppEvent') AND r.kept
  AND r.name IN ('LevelEvent', 'RunEnded', 'HintShown', 'InterstitialAdShown')
UNION ALL
SELECT
    r.folder_id, r.source, r.age, r.line_no, r.text, r.install_id, r.session_id, r.frame, r.utc,
    'LevelEvent',
    TRY_CAST(r.progression01 AS INTEGER),
    r.progression02,
    CASE r.status_name WHEN 'Start' THEN 'Start' WHEN 'Complete' THEN 'Success' WHEN 'Fail' THEN 'Fail' END,
    NULL, NULL, NULL, NULL, NULL
FROM records r
WHERE r.op = 'progressionEvent' AND r.kept
UNION ALL
SELECT
    r.folder_id, r.source, r.age, r.line_no, r.text, r.install_id, r.session_id, r.frame, r.utc,
    split_part(r.event_id, ':', 1),
    TRY_CAST(split_part(r.event_id, ':', 2) AS INTEGER),
    NULLIF(split_part(r.event_id, ':', 3), ''),
    CASE WHEN split_part(r.event_id, ':', 1) = 'RunEnded' THEN split_part(r.event_id, ':', 4) END,
    NULL,
    CASE WHEN split_part(r.event_id, ':', 1) = 'RunEnded' THEN NULLIF(split_part(r.event_id, ':', 5), '') END,
    NULL, NULL,
    CASE WHEN split_part(r.event_id, ':', 1) = 'HintShown' THEN NULLIF(split_part(r.event_id, ':', 4), '') END
FROM records r
WHERE r.op = 'designEvent' AND r.kept AND split_part(r.event_id, ':', 1) IN ('RunEnded', 'HintShown')
UNION ALL
SELECT
    r.folder_id, r.source, r.age, r.line_no, r.text, r.install_id, r.session_id, r.frame, r.utc,
    'InterstitialAdShown', NULL, NULL, NULL, NULL, NULL, NULL, NULL, NULL
FROM records r
WHERE r.op = 'adEvent' AND r.kept AND r.ad_action = 2 AND r.ad_type = 4;

-- Every session a player's records name (for the interstitials per session), whatever the record.
CREATE TABLE staged_sessions AS
SELECT DISTINCT COALESCE(r.install_id, 'folder ' || CAST(r.folder_id AS VARCHAR)) AS player, r.session_id AS session
FROM records r
WHERE r.session_id IS NOT NULL;
