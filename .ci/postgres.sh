#!/usr/bin/env bash
# A throw-away PostgreSQL server on 127.0.0.1 for the cloud store tests and benchmarks.
#
#   source .ci/postgres.sh          start (or reuse) the server and export FATHOM_TEST_POSTGRES
#   eval "$(.ci/postgres.sh)"       the same from a child shell: prints an export line on stdout
#   .ci/postgres.sh stop            stop the server and remove its data
#
# Installs Debian's postgresql when it is missing (the caller has run apt-get update). Runs initdb and
# pg_ctl as the postgres user, since initdb refuses root. Data, socket and logs live under FATHOM_PG_DIR
# (default /tmp/fathom-ci-postgres); the port is FATHOM_PG_PORT or the first free one from 55432.
# Progress goes to stderr; nothing here reads standard input.

_fathom_pg_log() { echo "postgres.sh: $*" >&2; }

_fathom_pg_as_postgres() {
    if [ "$(id -u)" = 0 ]; then
        runuser -u postgres -- "$@"
    else
        "$@"
    fi
}

_fathom_pg_bindir() {
    local dir
    dir=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
    [ -n "$dir" ] && [ -x "$dir/initdb" ] && echo "$dir"
}

_fathom_pg_install() {
    _fathom_pg_log "installing postgresql from Debian"
    export DEBIAN_FRONTEND=noninteractive
    apt-get install -y -q postgresql </dev/null >&2 \
        || { apt-get update -q </dev/null >&2 && apt-get install -y -q postgresql </dev/null >&2; }
}

_fathom_pg_port_in_use() { (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null; }

_fathom_pg_free_port() {
    local p
    for p in $(seq 55432 55631); do
        if ! _fathom_pg_port_in_use "$p"; then
            echo "$p"
            return 0
        fi
    done
    return 1
}

_fathom_pg_running() {
    local bin=$1 dir=$2
    [ -f "$dir/data/postmaster.pid" ] && [ -f "$dir/port" ] \
        && _fathom_pg_as_postgres "$bin/pg_ctl" -D "$dir/data" status >/dev/null 2>&1
}

_fathom_pg_start() {
    local dir=${FATHOM_PG_DIR:-/tmp/fathom-ci-postgres}
    local db=fathom_test bin port password
    bin=$(_fathom_pg_bindir)
    if [ -z "$bin" ]; then
        _fathom_pg_install || { _fathom_pg_log "could not install postgresql"; return 1; }
        bin=$(_fathom_pg_bindir) || { _fathom_pg_log "postgresql installed but initdb not found"; return 1; }
    fi
    if ! id postgres >/dev/null 2>&1 && [ "$(id -u)" = 0 ]; then
        _fathom_pg_log "the postgres user does not exist"
        return 1
    fi

    if _fathom_pg_running "$bin" "$dir"; then
        port=$(cat "$dir/port")
        _fathom_pg_log "reusing the server on 127.0.0.1:$port"
    else
        # Whatever is left over is throw-away: start from nothing.
        [ -f "$dir/data/postmaster.pid" ] && _fathom_pg_as_postgres "$bin/pg_ctl" -D "$dir/data" -m immediate stop >/dev/null 2>&1
        rm -rf "$dir"
        mkdir -p "$dir/socket" || return 1
        chmod 700 "$dir"
        [ "$(id -u)" = 0 ] && chown -R postgres:postgres "$dir"
        (umask 077 && head -c 24 /dev/urandom | base64 | tr -d '/+=\n' > "$dir/password") || return 1
        [ "$(id -u)" = 0 ] && chown postgres:postgres "$dir/password"
        port=${FATHOM_PG_PORT:-$(_fathom_pg_free_port)} || { _fathom_pg_log "no free port"; return 1; }
        _fathom_pg_as_postgres "$bin/initdb" -D "$dir/data" -U postgres --pwfile="$dir/password" \
            --auth-local=trust --auth-host=scram-sha-256 -E UTF8 --locale=C --no-instructions \
            >"$dir/initdb.log" 2>&1 || { _fathom_pg_log "initdb failed:"; cat "$dir/initdb.log" >&2; return 1; }
        _fathom_pg_as_postgres "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 60 \
            -o "-c listen_addresses=127.0.0.1 -c port=$port -c unix_socket_directories=$dir/socket -c max_connections=200 -c fsync=off -c synchronous_commit=off -c full_page_writes=off" \
            start >/dev/null || { _fathom_pg_log "the server did not start:"; cat "$dir/server.log" >&2; return 1; }
        echo "$port" > "$dir/port"
        _fathom_pg_log "started a server on 127.0.0.1:$port (data in $dir)"
    fi

    password=$(cat "$dir/password")
    if [ -z "$(_fathom_pg_as_postgres "$bin/psql" -h "$dir/socket" -p "$port" -U postgres -d postgres -qAt \
                -c "SELECT 1 FROM pg_database WHERE datname = '$db'" </dev/null)" ]; then
        _fathom_pg_as_postgres "$bin/createdb" -h "$dir/socket" -p "$port" -U postgres "$db" </dev/null \
            || { _fathom_pg_log "createdb failed"; return 1; }
    fi
    # Prove the address the tests use: TCP on loopback with the password.
    PGPASSWORD=$password "$bin/psql" -h 127.0.0.1 -p "$port" -U postgres -d "$db" -qAt -c "SELECT 1" </dev/null >/dev/null \
        || { _fathom_pg_log "cannot connect to 127.0.0.1:$port"; return 1; }

    export FATHOM_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=postgres;Password=$password;Database=$db"
    _fathom_pg_log "FATHOM_TEST_POSTGRES is set (127.0.0.1:$port, database $db)"
}

_fathom_pg_stop() {
    local dir=${FATHOM_PG_DIR:-/tmp/fathom-ci-postgres} bin
    bin=$(_fathom_pg_bindir)
    if [ -n "$bin" ] && [ -f "$dir/data/postmaster.pid" ]; then
        _fathom_pg_as_postgres "$bin/pg_ctl" -D "$dir/data" -m fast -w -t 60 stop >/dev/null 2>&1 \
            && _fathom_pg_log "stopped the server in $dir"
    fi
    rm -rf "$dir"
    unset FATHOM_TEST_POSTGRES
}

if [ "${BASH_SOURCE[0]}" != "$0" ]; then
    case "${1:-start}" in
        start) _fathom_pg_start ;;
        stop) _fathom_pg_stop ;;
        *) _fathom_pg_log "usage: source .ci/postgres.sh [start|stop]"; false ;;
    esac
else
    case "${1:-start}" in
        start) _fathom_pg_start && printf "export FATHOM_TEST_POSTGRES='%s'\n" "$FATHOM_TEST_POSTGRES" ;;
        stop) _fathom_pg_stop ;;
        *) _fathom_pg_log "usage: .ci/postgres.sh [start|stop]"; exit 2 ;;
    esac
fi
