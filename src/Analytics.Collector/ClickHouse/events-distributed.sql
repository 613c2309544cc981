-- A cluster: a replicated events table on every shard and a Distributed table over them. The collector runs
-- these when Collector:ClickHouse:Cluster names the cluster (and CreateTable is true), with {cluster},
-- {database} and {table} replaced by its settings; by hand, replace them the same way and run the file once
-- with clickhouse-client --multiquery. The {shard} and {replica} macros come from each server's config.
-- ON CLUSTER needs ZooKeeper and <distributed_ddl> in every server's config: without them ClickHouse stops at
-- the first statement with "DDL background thread is not initialized".
-- Rows are sharded by install, so every copy of a resent event lands on the same shard,
-- where ReplacingMergeTree keeps one of them.
-- The report tables beside these (each shard's own, a Distributed table over them) are made by the collector,
-- or, for tables made by hand, by its `report --rebuild-tables`.
CREATE DATABASE IF NOT EXISTS {database} ON CLUSTER {cluster};

CREATE TABLE IF NOT EXISTS {database}.{table}_local ON CLUSTER {cluster}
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
ENGINE = ReplicatedReplacingMergeTree('/clickhouse/tables/{shard}/{database}/{table}_local', '{replica}')
PARTITION BY toYYYYMM(time)
ORDER BY (install_id, event_id)
SETTINGS index_granularity = 1024;

-- The columns are listed rather than copied (AS {table}_local would copy the MATERIALIZED time column,
-- and ClickHouse refuses every insert that names a materialized column).
CREATE TABLE IF NOT EXISTS {database}.{table} ON CLUSTER {cluster}
(
    install_id    String,
    event_id      String,
    session       UInt32,
    time_ms       Int64,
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
ENGINE = Distributed({cluster}, {database}, {table}_local, cityHash64(install_id));
