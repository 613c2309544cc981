-- One server: the events table. The collector runs these when Collector:ClickHouse:CreateTable is true,
-- with {database} and {table} replaced by its settings. A resent event has the same install and event id,
-- so ReplacingMergeTree keeps one row of it; the reports count distinct ids and are exact before merges too.
-- Small index granules keep the collector's look-up of an install's stored ids short.
CREATE DATABASE IF NOT EXISTS {database};

CREATE TABLE IF NOT EXISTS {database}.{table}
(
    install_id    String,
    event_id      String,
    session       UInt32,
    time_ms       Int64,
    time          DateTime MATERIALIZED toDateTime(intDiv(time_ms, 1000)),
    game_version  String,
    name          String,
    operation     String,
    current_step  Nullable(Int32),
    current_level Nullable(Int32),
    parameters    String,
    received_ms   Int64,
    platform      String,
    os            String,
    device_model  String,
    locale        String
)
ENGINE = ReplacingMergeTree
PARTITION BY toYYYYMM(time)
ORDER BY (install_id, event_id)
SETTINGS index_granularity = 1024;
