# Shared by deploy/up.sh and deploy/down.sh; sourced, not run.
#
# Settings (environment):
#   FATHOM_DEPLOY_DIR        state, data, logs and secrets (default /tmp/fathom-deploy)
#   FATHOM_SHARDS            PostgreSQL shards behind a PL/Proxy coordinator (default 2);
#                            0 = one plain PostgreSQL database, no coordinator
#   FATHOM_INSTANCES         server instances behind nginx (default 3)
#   FATHOM_COORDINATORS      PL/Proxy coordinators over the same shards and map: per-instance (the
#                            default, one beside each server) or a count up to FATHOM_INSTANCES; server I
#                            uses coordinator I mod the count
#   FATHOM_PARTITIONS        PL/Proxy partitions, a power of two (default 16)
#   FATHOM_DIRECT_SHARDS     1 (the default with shards) gives each server the shards file, so it calls each
#                            user's shard itself by its coordinator's map; 0 sends every call through
#                            the coordinator. A change reaches running servers when they restart
#   FATHOM_USER_RATE_LIMIT   BURST:PER_SECOND or off, per user and per instance (default: the server's)
#   FATHOM_SIGNIN_LIMIT      the servers' sign-in limit per client address, BURST:PER_SECOND or off
#                            (default: the server's, 30:1), per instance
#   FATHOM_NGINX_WORKERS     nginx worker processes (default 4)
#   FATHOM_PG_DURABLE        1 keeps fsync on; the default turns it off, as for any throw-away test server
#   FATHOM_DB_POOL           connections each server keeps to its database (default 32)
#   FATHOM_DEPLOY_PORT_BASE  first port tried (default 24400: below the kernel's ephemeral range, where
#                            outgoing connections take their ports); every port is checked to be free

set -euo pipefail

DEPLOY_REPO=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
DEPLOY_DIR=${FATHOM_DEPLOY_DIR:-/tmp/fathom-deploy}
DEPLOY_MARKER=.fathom-deploy
DEPLOY_DATABASE=fathom

deploy_log() { echo "deploy: $*" >&2; }
deploy_die() { deploy_log "error: $*"; exit 1; }

deploy_is_root() { [ "$(id -u)" = 0 ]; }

# initdb refuses root, so PostgreSQL runs as postgres when we are root.
deploy_as_postgres() {
    if deploy_is_root; then runuser -u postgres -- "$@"; else "$@"; fi
}

deploy_pg_bindir() {
    local dir
    dir=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
    [ -n "$dir" ] && [ -x "$dir/initdb" ] && echo "$dir"
}

deploy_check_dir() {
    case "$DEPLOY_DIR" in
        /*) ;;
        *) deploy_die "FATHOM_DEPLOY_DIR must be an absolute path ($DEPLOY_DIR)" ;;
    esac
    [ "$DEPLOY_DIR" != / ] || deploy_die "FATHOM_DEPLOY_DIR cannot be /"
}

# A directory this script did not make is never written to or removed.
deploy_owns_dir() { [ -f "$DEPLOY_DIR/$DEPLOY_MARKER" ]; }

deploy_port_in_use() { (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null; }

# The port recorded under NAME, or the first free one from the base, recorded for the next run.
deploy_port() {
    local name=$1 file="$DEPLOY_DIR/ports/$1" p taken
    if [ -f "$file" ]; then cat "$file"; return 0; fi
    mkdir -p "$DEPLOY_DIR/ports"
    for p in $(seq "${FATHOM_DEPLOY_PORT_BASE:-24400}" 32000); do
        taken=$(cat "$DEPLOY_DIR"/ports/* 2>/dev/null | grep -cx "$p" || true)
        if [ "$taken" = 0 ] && ! deploy_port_in_use "$p"; then
            echo "$p" > "$file"
            echo "$p"
            return 0
        fi
    done
    deploy_die "no free port for $name"
}

deploy_dotnet_server() { dotnet "$DEPLOY_DIR/server/Fathom.Server.dll" "$@"; }

# True when PID is alive and its command line mentions WHAT (so a reused pid is never taken for ours).
deploy_pid_is() {
    local pid=$1 what=$2
    [ -n "$pid" ] && [ -r "/proc/$pid/cmdline" ] && tr '\0' ' ' <"/proc/$pid/cmdline" | grep -qF -- "$what"
}

deploy_instance_pid() { cat "$DEPLOY_DIR/instances/$1/pid" 2>/dev/null || true; }

deploy_instance_alive() {
    deploy_pid_is "$(deploy_instance_pid "$1")" "$DEPLOY_DIR/server/Fathom.Server.dll"
}

# Stops PID (ours, checked by WHAT) with SIGTERM, then SIGKILL after TIMEOUT seconds.
deploy_stop_pid() {
    local pid=$1 what=$2 timeout=${3:-15} i
    deploy_pid_is "$pid" "$what" || return 0
    kill -TERM "$pid" 2>/dev/null || return 0
    for i in $(seq $((timeout * 10))); do
        deploy_pid_is "$pid" "$what" || return 0
        sleep 0.1
    done
    kill -KILL "$pid" 2>/dev/null || true
}

# Coordinator 0 is "coordinator", the others "coordinator1", "coordinator2"...; the same suffixes name their files.
deploy_coordinator_suffix() { if [ "$1" != 0 ]; then echo "$1"; fi; }

deploy_pg_names() {
    local shards=$1 coordinators=${2:-1} i
    if [ "$shards" = 0 ]; then echo db; return; fi
    for i in $(seq 0 $((coordinators - 1))); do echo "coordinator$(deploy_coordinator_suffix "$i")"; done
    for i in $(seq 0 $((shards - 1))); do echo "shard$i"; done
}

deploy_pg_running() {
    local bin=$1 data="$DEPLOY_DIR/pg/$2/data"
    [ -f "$data/postmaster.pid" ] && deploy_as_postgres "$bin/pg_ctl" -D "$data" status >/dev/null 2>&1
}

deploy_nginx_pid() { cat "$DEPLOY_DIR/nginx/nginx.pid" 2>/dev/null || true; }
