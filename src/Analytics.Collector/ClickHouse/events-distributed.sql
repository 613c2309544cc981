-- A cluster: a replicated events table on every shard and a Distributed table over them.
-- Replace nursery_cluster with the cluster's name in remote_servers; the {shard} and {replica}
-- macros come from each server's config. Point the collector at the Distributed table:
--   Collector:ClickHouse:Database=nursery  Collector:ClickHouse:Table=events  Collector:ClickHouse:CreateTable=false
-- Rows are sharded by install, so every copy of a resent event lands on the same shard,
-- where ReplacingMergeTree keeps one of them.
CREATE DATABASE IF NOT EXISTS nursery ON CLUSTER nursery_cluster;

CREATE TABLE IF NOT EXISTS nursery.events_local ON CLUSTER nursery_cluster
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
    received_ms   Int64
)
ENGINE = ReplicatedReplacingMergeTree('/clickhouse/tables/{shard}/nursery/events_local', '{replica}')
PARTITION BY toYYYYMM(time)
ORDER BY (install_id, event_id)
SETTINGS index_granularity = 1024;

CREATE TABLE IF NOT EXISTS nursery.events ON CLUSTER nursery_cluster AS nursery.events_local
ENGINE = Distributed(nursery_cluster, nursery, events_local, cityHash64(install_id));
