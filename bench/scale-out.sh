#!/usr/bin/env bash
# Settlements of 1, 2 and 3 server nodes on one PostgreSQL database, as if each ran on a host of
# its own: a PostgreSQL 15 instance of its own (initdb in a temporary folder, on a free port) runs
# on some processors, the load generator on others, and every node on its own (taskset).
# The machine's own PostgreSQL is not touched, and its other users do not count in the figures.
#
#   bench/scale-out.sh [repeats]        (as root it runs PostgreSQL as the postgres user)
#
# TOVIK_SCALE_LOAD_CORES (0-1), TOVIK_SCALE_DB_CORES (2-7), TOVIK_SCALE_NODE_CORES ("8-9 10-11 12-13")
# and TOVIK_SCALE_NODES (1,2,3) change the layout; TOVIK_SCALE_PG_BIN the PostgreSQL programs;
# TOVIK_SCALE_PG_CONF adds lines to the instance's postgresql.conf (commit_delay = 20, ...).
set -euo pipefail
cd "$(dirname "$0")/.."

repeats=${1:-1}
load_cores=${TOVIK_SCALE_LOAD_CORES:-0-1}
db_cores=${TOVIK_SCALE_DB_CORES:-2-7}
node_cores=${TOVIK_SCALE_NODE_CORES:-8-9 10-11 12-13}
pg_bin=${TOVIK_SCALE_PG_BIN:-/usr/lib/postgresql/15/bin}

# On the disk, not in memory: every commit is flushed as in production.
work=$(mktemp -d /var/tmp/tovik-scale.XXXXXX)
as_db=()
if [ "$(id -u)" = 0 ]; then
  chown postgres "$work"
  as_db=(runuser -u postgres --)
fi

port=55432
while (echo >"/dev/tcp/127.0.0.1/$port") 2>/dev/null; do port=$((port + 1)); done

stop() {
  [ -f "$work/data/postmaster.pid" ] && "${as_db[@]}" "$pg_bin/pg_ctl" -D "$work/data" -m fast -w stop >/dev/null || true
  rm -rf "$work"
}
trap stop EXIT

password=$(od -An -N16 -tx1 /dev/urandom | tr -d ' \n')
(umask 077; od -An -N16 -tx1 /dev/urandom | tr -d ' \n' >"$work/superuser-password")
[ "$(id -u)" != 0 ] || chown postgres "$work/superuser-password"
"${as_db[@]}" "$pg_bin/initdb" -D "$work/data" --auth-local=peer --auth-host=scram-sha-256 \
  --pwfile="$work/superuser-password" >"$work/initdb.log"
cat >>"$work/data/postgresql.conf" <<EOF
listen_addresses = '127.0.0.1'
port = $port
unix_socket_directories = '$work'
max_connections = 400
shared_buffers = 256MB
${TOVIK_SCALE_PG_CONF:-}
EOF
# Started under taskset, the postmaster and every backend it starts keep to the database's processors.
taskset -c "$db_cores" "${as_db[@]}" "$pg_bin/pg_ctl" -D "$work/data" -l "$work/postgres.log" -w start >/dev/null
"${as_db[@]}" "$pg_bin/psql" -q -h "$work" -p "$port" -d postgres -v ON_ERROR_STOP=1 \
  -c "CREATE ROLE tovik_scale LOGIN PASSWORD '$password'" -c "CREATE DATABASE tovik_scale OWNER tovik_scale"
psql_db=("${as_db[@]}" "$pg_bin/psql" -q -h "$work" -p "$port" -d tovik_scale -v ON_ERROR_STOP=1)
statements=0
if [[ ${TOVIK_SCALE_PG_CONF:-} == *pg_stat_statements* ]]; then
  "${psql_db[@]}" -c "CREATE EXTENSION pg_stat_statements"
  statements=1
fi
postmaster=$(head -n 1 "$work/data/postmaster.pid")
echo "PostgreSQL on port $port, processors $(taskset -cp "$postmaster" | sed 's/.*: //'); load $load_cores; nodes $node_cores"

dotnet publish src/Tovik.Server -c Release -r linux-x64 --self-contained -o "$work/server" --nologo -v q -clp:ErrorsOnly
dotnet build bench/Tovik.Benchmarks -c Release --nologo -v q -clp:ErrorsOnly

export TOVIK_SCALE_POSTGRES="Host=127.0.0.1;Port=$port;Database=tovik_scale;Username=tovik_scale;Password=$password"
export TOVIK_SCALE_SERVER="$work/server/Tovik.Server"
export TOVIK_SCALE_NODE_CORES="$node_cores"
export TOVIK_SCALE_POSTMASTER_PID="$postmaster"
for run in $(seq 1 "$repeats"); do
  echo "run $run of $repeats, before: $(cat /proc/loadavg)"
  taskset -c "$load_cores" dotnet run -c Release --no-build --project bench/Tovik.Benchmarks -- \
    --filter '*ScaleOutBenchmarks*' --artifacts "$work/artifacts" | tee "$work/run-$run.log" | grep -E '^SCALE|^\| |Exception' || true
  echo "run $run of $repeats, after: $(cat /proc/loadavg)"
  if [ "$statements" = 1 ]; then
    "${psql_db[@]}" -c "SELECT calls, round((total_plan_time + total_exec_time)::numeric * 1000 / greatest(calls, 1)) AS us_per_call, plans,
      round(shared_blks_hit::numeric / greatest(calls, 1), 1) AS blocks_per_call, left(regexp_replace(query, '\s+', ' ', 'g'), 100) AS query
      FROM pg_stat_statements ORDER BY total_exec_time + total_plan_time DESC LIMIT 15" -c "SELECT pg_stat_statements_reset()" >"$work/statements-$run.txt"
    cat "$work/statements-$run.txt"
  fi
  grep -E '^SCALE nodes=[0-9]+ clients' "$work/run-$run.log" | sed -E 's/.*nodes=([0-9]+) .*per-second=([0-9]+).*/\1 \2/' |
    awk '$1 == 1 { one = $2 } { printf "  %s node(s): %s settlements/s%s\n", $1, $2, one ? sprintf(", %.2fx one node", $2 / one) : "" }'
done
