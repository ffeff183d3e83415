#!/usr/bin/env bash
# Brings up, on 127.0.0.1 only: PostgreSQL as FATHOM_COORDINATORS PL/Proxy coordinators over FATHOM_SHARDS
# shards (or one plain database when FATHOM_SHARDS=0), FATHOM_INSTANCES cloud servers sharing one signing key
# and one admin key, and nginx in front of them. Settings: see deploy/common.sh.
#
#   deploy/up.sh                  then: source "$FATHOM_DEPLOY_DIR/env.sh" for the address and test variables
#   deploy/down.sh                stops everything and removes the directory
#
# Idempotent: whatever already runs is kept, whatever is missing (a killed server, a stopped database) is
# started again, and a changed server build is rolled out one instance at a time. Installs Debian's
# postgresql, postgresql-N-plproxy and nginx when missing (as root). Never reads standard input.
source "$(dirname "$0")/common.sh"
exec </dev/null

deploy_check_dir
# A rerun without settings brings the same set-up back (after a server was killed, say).
settings_names=(FATHOM_SHARDS FATHOM_INSTANCES FATHOM_PARTITIONS FATHOM_USER_RATE_LIMIT FATHOM_SIGNIN_LIMIT FATHOM_NGINX_WORKERS FATHOM_PG_DURABLE FATHOM_DB_POOL FATHOM_COORDINATORS FATHOM_DIRECT_SHARDS)
if deploy_owns_dir && [ -f "$DEPLOY_DIR/settings" ]; then
    while IFS='=' read -r name value; do
        [[ " ${settings_names[*]} " == *" $name "* ]] || continue
        [ -n "${!name+x}" ] || export "$name=$value"
    done < "$DEPLOY_DIR/settings"
fi

shards=${FATHOM_SHARDS:-2}
instances=${FATHOM_INSTANCES:-3}
partitions=${FATHOM_PARTITIONS:-16}
# One coordinator beside each server by default; a directory made when one coordinator was the default keeps it.
default_coordinators=per-instance
if [ "$shards" = 0 ] || { [ -f "$DEPLOY_DIR/layout" ] && ! grep -q ' coordinators=' "$DEPLOY_DIR/layout"; }; then
    default_coordinators=1
fi
coordinators=${FATHOM_COORDINATORS:-$default_coordinators}
[ "$coordinators" = per-instance ] && coordinators=$instances
[[ "$shards" =~ ^[0-9]+$ ]] && [ "$shards" -le 16 ] || deploy_die "FATHOM_SHARDS must be 0-16"
[[ "$instances" =~ ^[0-9]+$ ]] && [ "$instances" -ge 1 ] && [ "$instances" -le 16 ] || deploy_die "FATHOM_INSTANCES must be 1-16"
[[ "$partitions" =~ ^[0-9]+$ ]] || deploy_die "FATHOM_PARTITIONS must be a number"
[[ "$coordinators" =~ ^[0-9]+$ ]] && [ "$coordinators" -ge 1 ] && [ "$coordinators" -le "$instances" ] \
    || deploy_die "FATHOM_COORDINATORS must be per-instance or 1-$instances (no more than FATHOM_INSTANCES)"
[ "$shards" != 0 ] || [ "$coordinators" = 1 ] || deploy_die "FATHOM_COORDINATORS needs FATHOM_SHARDS above 0"
direct=${FATHOM_DIRECT_SHARDS:-1}
[[ "$direct" =~ ^[01]$ ]] || deploy_die "FATHOM_DIRECT_SHARDS must be 0 or 1"

if [ -d "$DEPLOY_DIR" ] && ! deploy_owns_dir && [ -n "$(ls -A "$DEPLOY_DIR")" ]; then
    deploy_die "$DEPLOY_DIR exists and was not made by deploy/up.sh; choose another FATHOM_DEPLOY_DIR"
fi
mkdir -p "$DEPLOY_DIR"
touch "$DEPLOY_DIR/$DEPLOY_MARKER"
# Traversable, so that postgres and nginx's workers reach their own folders; the secrets folder is closed.
chmod 711 "$DEPLOY_DIR"
layout="shards=$shards instances=$instances partitions=$partitions"
if [ "$coordinators" != 1 ]; then layout="$layout coordinators=$coordinators"; fi
if [ -f "$DEPLOY_DIR/layout" ] && [ "$(cat "$DEPLOY_DIR/layout")" != "$layout" ]; then
    deploy_die "$DEPLOY_DIR runs $(cat "$DEPLOY_DIR/layout"), not $layout; run deploy/down.sh first"
fi
echo "$layout" > "$DEPLOY_DIR/layout"
for name in "${settings_names[@]}"; do
    if [ -n "${!name+x}" ]; then printf '%s=%s\n' "$name" "${!name}"; fi
done > "$DEPLOY_DIR/settings"
secrets="$DEPLOY_DIR/secrets"
mkdir -p "$secrets"
chmod 700 "$secrets"

install_packages() {
    local need=() bin major nginx_before=0
    [ -n "$(deploy_pg_bindir || true)" ] || need+=(postgresql)
    command -v nginx >/dev/null 2>&1 || [ -x /usr/sbin/nginx ] || need+=(nginx)
    if [ "${#need[@]}" -gt 0 ]; then apt_install "${need[@]}"; fi
    bin=$(deploy_pg_bindir) || deploy_die "postgresql is installed but initdb is not found"
    major=$(basename "$(dirname "$bin")")
    if [ "$shards" != 0 ] && [ ! -f "/usr/share/postgresql/$major/extension/plproxy.control" ]; then
        apt_install "postgresql-$major-plproxy"
    fi
    PG_BIN=$bin
    NGINX=$(command -v nginx 2>/dev/null || echo /usr/sbin/nginx)
}

apt_install() {
    deploy_is_root || deploy_die "missing $*; install them with apt-get or run this as root"
    local had_nginx=0
    [ -x /usr/sbin/nginx ] && had_nginx=1
    deploy_log "installing $* from Debian"
    export DEBIAN_FRONTEND=noninteractive
    { apt-get install -y -q --no-install-recommends "$@" || { apt-get update -q && apt-get install -y -q --no-install-recommends "$@"; }; } \
        >"$DEPLOY_DIR/apt.log" 2>&1 || { tail -20 "$DEPLOY_DIR/apt.log" >&2; deploy_die "could not install $*"; }
    # Debian's package may start its own nginx on port 80; this install started it, so this install stops it.
    local pid
    pid=$(cat /run/nginx.pid 2>/dev/null || true)
    if [ "$had_nginx" = 0 ] && deploy_pid_is "$pid" "nginx: master process /usr/sbin/nginx" && ! deploy_pid_is "$pid" "$DEPLOY_DIR"; then
        deploy_log "stopping the nginx service the package started"
        deploy_stop_pid "$pid" "nginx: master process"
    fi
}

build_server() {
    local dll="$DEPLOY_DIR/server/Fathom.Server.dll" newer=""
    if [ -f "$dll" ]; then
        newer=$(find "$DEPLOY_REPO/src/Fathom.Server" "$DEPLOY_REPO/src/Fathom.Cloud" "$DEPLOY_REPO/src/Fathom.Cloud.Client" \
            \( -path '*/bin' -o -path '*/obj' \) -prune -o \( -name '*.cs' -o -name '*.csproj' \) -newer "$dll" -print -quit)
        [ -z "$newer" ] && return 0
    fi
    deploy_log "building Fathom.Server (Release) into $DEPLOY_DIR/server"
    dotnet build "$DEPLOY_REPO/src/Fathom.Server/Fathom.Server.csproj" -c Release -o "$DEPLOY_DIR/server" -nologo -v q \
        >"$DEPLOY_DIR/build.log" 2>&1 || { tail -30 "$DEPLOY_DIR/build.log" >&2; deploy_die "the server build failed"; }
    touch "$dll"
    REBUILT=1
}

make_secrets() {
    if [ ! -s "$secrets/pg-password" ]; then
        (umask 077 && head -c 24 /dev/urandom | base64 | tr -d '/+=\n' > "$secrets/pg-password")
    fi
    if [ ! -f "$secrets/admin.key" ]; then
        deploy_dotnet_server init-keys --admin-key-file "$secrets/admin.key" >/dev/null
    fi
}

connection() {
    echo "Host=127.0.0.1;Port=$(cat "$DEPLOY_DIR/ports/pg-$1");Username=postgres;Password=$(cat "$secrets/pg-password");Database=$DEPLOY_DATABASE"
}

start_postgres() {
    local name=$1 dir="$DEPLOY_DIR/pg/$1" port opts exists
    port=$(deploy_port "pg-$name")
    mkdir -p "$DEPLOY_DIR/pg"
    chmod 711 "$DEPLOY_DIR/pg"
    if ! deploy_pg_running "$PG_BIN" "$name"; then
        if [ ! -f "$dir/data/PG_VERSION" ]; then
            rm -rf "$dir"
            mkdir -p "$dir/socket"
            chmod 700 "$dir"
            install -m 600 "$secrets/pg-password" "$dir/pwfile"
            if deploy_is_root; then chown -R postgres:postgres "$dir"; fi
            deploy_as_postgres "$PG_BIN/initdb" -D "$dir/data" -U postgres --pwfile="$dir/pwfile" \
                --auth-local=trust --auth-host=scram-sha-256 -E UTF8 --locale=C --no-instructions \
                >"$dir/initdb.log" 2>&1 || { cat "$dir/initdb.log" >&2; deploy_die "initdb failed for $name"; }
            rm -f "$dir/pwfile"
        fi
        opts="-c listen_addresses=127.0.0.1 -c port=$port -c unix_socket_directories=$dir/socket -c max_connections=400"
        if [ "${FATHOM_PG_DURABLE:-0}" != 1 ]; then
            opts="$opts -c fsync=off -c synchronous_commit=off -c full_page_writes=off"
        fi
        deploy_as_postgres "$PG_BIN/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 60 -o "$opts" start >/dev/null \
            || { tail -20 "$dir/server.log" >&2; deploy_die "PostgreSQL $name did not start"; }
        deploy_log "PostgreSQL $name on 127.0.0.1:$port"
    fi
    exists=$(deploy_as_postgres "$PG_BIN/psql" -h "$dir/socket" -p "$port" -U postgres -d postgres -qAt \
        -c "SELECT 1 FROM pg_database WHERE datname = '$DEPLOY_DATABASE'")
    if [ -z "$exists" ]; then
        deploy_as_postgres "$PG_BIN/createdb" -h "$dir/socket" -p "$port" -U postgres "$DEPLOY_DATABASE" || deploy_die "createdb failed for $name"
    fi
}

# Server instance I's store: coordinator I mod FATHOM_COORDINATORS ("store", "store1", ...), or the database.
store_file() { echo "$secrets/store$(deploy_coordinator_suffix $(($1 % coordinators)))"; }

migrate() {
    local i c name map
    (
        umask 077
        if [ "$shards" = 0 ]; then
            connection db > "$secrets/db.conn"
        else
            for c in $(seq 0 $((coordinators - 1))); do
                name=coordinator$(deploy_coordinator_suffix "$c")
                connection "$name" > "$secrets/$name.conn"
            done
            : > "$secrets/shards.list"
            for i in $(seq 0 $((shards - 1))); do
                connection "shard$i" > "$secrets/shard$i.conn"
                connection "shard$i" >> "$secrets/shards.list"
            done
        fi
    )
    if [ "$shards" = 0 ]; then
        deploy_dotnet_server migrate single --connection-file "$secrets/db.conn" >&2
        (umask 077 && echo "postgres:$(connection db);Maximum Pool Size=${FATHOM_DB_POOL:-32}" > "$secrets/store")
        return
    fi
    for i in $(seq 0 $((shards - 1))); do
        deploy_dotnet_server migrate shard --connection-file "$secrets/shard$i.conn" >&2
    done
    # The map is made once and kept: rerunning this must never point partitions at a shard without their rows.
    if [ ! -f "$DEPLOY_DIR/partition-map" ]; then
        seq 0 $((partitions - 1)) | awk -v n="$shards" '{ printf "%s%d", (NR > 1 ? "," : ""), $1 % n } END { print "" }' \
            > "$DEPLOY_DIR/partition-map"
    fi
    map=$(cat "$DEPLOY_DIR/partition-map")
    # Every coordinator gets the same shards and the same map, so any server finds any user on the same shard.
    for c in $(seq 0 $((coordinators - 1))); do
        name=coordinator$(deploy_coordinator_suffix "$c")
        deploy_dotnet_server migrate coordinator --connection-file "$secrets/$name.conn" \
            --shards-file "$secrets/shards.list" --map "$map" > "$DEPLOY_DIR/cluster.txt"
        (umask 077 && echo "postgres:$(connection "$name");Maximum Pool Size=${FATHOM_DB_POOL:-32}" > "$secrets/store$(deploy_coordinator_suffix "$c")")
    done
    cat "$DEPLOY_DIR/cluster.txt" >&2
}

start_instance() {
    local i=$1 dir="$DEPLOY_DIR/instances/$1" port args
    port=$(deploy_port "instance-$i")
    mkdir -p "$dir"
    if deploy_instance_alive "$i"; then
        [ -z "${REBUILT:-}" ] && return 0
        deploy_log "restarting server $i on the new build"
        deploy_stop_pid "$(deploy_instance_pid "$i")" "$DEPLOY_DIR/server/Fathom.Server.dll"
    fi
    # nginx on 127.0.0.1 is the one proxy whose X-Forwarded-For is believed, so the servers' sign-in limit
    # counts each real client, not the proxy.
    args=(serve --urls "http://127.0.0.1:$port" --store-file "$(store_file "$i")" --admin-key-file "$secrets/admin.key"
          --seed-dir "$DEPLOY_REPO/assets/cloud" --known-proxy 127.0.0.1)
    # The shards file (0600, like the store file): the server calls each user's shard past the coordinator.
    if [ "$shards" != 0 ] && [ "$direct" = 1 ]; then args+=(--shards-file "$secrets/shards.list"); fi
    if [ -n "${FATHOM_SIGNIN_LIMIT:-}" ]; then args+=(--sign-in-rate-limit "$FATHOM_SIGNIN_LIMIT"); fi
    if [ -n "${FATHOM_USER_RATE_LIMIT:-}" ]; then args+=(--user-rate-limit "$FATHOM_USER_RATE_LIMIT"); fi
    DOTNET_gcServer=1 DOTNET_GCHeapCount=4 nohup dotnet "$DEPLOY_DIR/server/Fathom.Server.dll" "${args[@]}" \
        >>"$dir/server.log" 2>&1 </dev/null &
    echo $! > "$dir/pid"
    echo "$port" > "$dir/port"
    STARTED+=("$i")
}

wait_healthy() {
    local i=$1 port tries
    port=$(cat "$DEPLOY_DIR/instances/$i/port")
    for tries in $(seq 300); do
        if curl -fsS -m 1 "http://127.0.0.1:$port/health" >/dev/null 2>&1; then
            deploy_log "server $i on 127.0.0.1:$port (pid $(deploy_instance_pid "$i"))"
            return 0
        fi
        deploy_instance_alive "$i" || { tail -20 "$DEPLOY_DIR/instances/$i/server.log" >&2; deploy_die "server $i exited"; }
        sleep 0.1
    done
    deploy_die "server $i did not answer on 127.0.0.1:$port"
}

write_nginx_config() {
    local dir=$1 port=$2 workers=${FATHOM_NGINX_WORKERS:-4} i user=""
    if deploy_is_root; then
        user=nobody
        id www-data >/dev/null 2>&1 && user=www-data
        chown "$user" "$dir/temp"
        user="user $user;"
    fi
    {
        echo "# Written by deploy/up.sh on every run; edits are lost."
        echo "$user"
        echo "worker_processes $workers;"
        echo "pid $dir/nginx.pid;"
        echo "error_log $dir/error.log warn;"
        echo "events { worker_connections 4096; }"
        echo "http {"
        echo "    access_log off;"
        echo "    server_tokens off;"
        for t in client_body proxy fastcgi uwsgi scgi; do echo "    ${t}_temp_path $dir/temp/$t;"; done
        echo "    # The servers refuse documents over 64 KiB themselves, with their own answer."
        echo "    client_max_body_size 128k;"
        echo "    client_body_buffer_size 128k;"
        echo "    upstream fathom_servers {"
        for i in $(seq 0 $((instances - 1))); do
            echo "        server 127.0.0.1:$(cat "$DEPLOY_DIR/instances/$i/port") max_fails=1 fail_timeout=5s;"
        done
        echo "        keepalive 128;"
        echo "    }"
        cat <<EOF
    server {
        listen 127.0.0.1:$port;
        proxy_http_version 1.1;
        proxy_set_header Connection "";
        proxy_set_header Host \$host;
        # Replaced, not appended to: what a client wrote there itself is dropped.
        proxy_set_header X-Forwarded-For \$remote_addr;
        proxy_set_header X-Forwarded-Proto \$scheme;
        # The Date header is the game's network time: the servers' clock, not nginx's.
        proxy_pass_header Date;
        # A server that is down or dies mid-request: nginx sends GET, PUT and DELETE on to the next one (a PUT
        # sent twice is stored once); a POST goes on only when no server got it, otherwise the client retries.
        proxy_next_upstream error timeout;
        proxy_next_upstream_tries 3;
        proxy_connect_timeout 2s;
        proxy_read_timeout 30s;
        error_page 502 503 504 = @unavailable;

        location / {
            proxy_pass http://fathom_servers;
        }
        location @unavailable {
            default_type application/json;
            add_header Cache-Control no-store always;
            return 503 '{"error":{"code":503,"status":"UNAVAILABLE","message":"No cloud server answered; retry later."}}';
        }
    }
}
EOF
    } > "$dir/nginx.conf.new"
    mv "$dir/nginx.conf.new" "$dir/nginx.conf"
}

start_nginx() {
    local dir="$DEPLOY_DIR/nginx" port tries
    port=$(deploy_port nginx)
    mkdir -p "$dir/temp"
    chmod 711 "$dir"
    write_nginx_config "$dir" "$port"
    local run=("$NGINX" -p "$dir" -c "$dir/nginx.conf" -e "$dir/error.log")
    "${run[@]}" -t -q || deploy_die "the nginx configuration does not load"
    if deploy_pid_is "$(deploy_nginx_pid)" "$dir/nginx.conf"; then
        "${run[@]}" -s reload
    else
        "${run[@]}"
    fi
    for tries in $(seq 100); do
        if curl -fsS -m 1 "http://127.0.0.1:$port/health" >/dev/null 2>&1; then
            echo "$port" > "$dir/port"
            return 0
        fi
        sleep 0.1
    done
    deploy_die "nginx does not answer on 127.0.0.1:$port"
}

write_env() {
    local url="http://127.0.0.1:$(cat "$DEPLOY_DIR/nginx/port")/"
    (
        umask 077
        {
            echo "# Written by deploy/up.sh: source it for the set-up's address and the test variables."
            echo "export FATHOM_TEST_SCALEOUT_DIR='$DEPLOY_DIR'"
            echo "export FATHOM_TEST_SCALEOUT_URL='$url'"
            if [ "$shards" != 0 ]; then
                echo "export FATHOM_TEST_COORDINATOR='$(cat "$secrets/coordinator.conn")'"
                echo "export FATHOM_TEST_SHARDS='$(paste -sd '|' "$secrets/shards.list")'"
            fi
        } > "$DEPLOY_DIR/env.sh"
    )
    deploy_log "ready: $url ($layout); source $DEPLOY_DIR/env.sh"
}

REBUILT=""
STARTED=()
install_packages
build_server
make_secrets
for name in $(deploy_pg_names "$shards" "$coordinators"); do start_postgres "$name"; done
migrate
if [ -n "$REBUILT" ]; then
    # One at a time, so the others keep serving.
    for i in $(seq 0 $((instances - 1))); do start_instance "$i"; wait_healthy "$i"; done
else
    for i in $(seq 0 $((instances - 1))); do start_instance "$i"; done
    for i in "${STARTED[@]}"; do wait_healthy "$i"; done
fi
start_nginx
write_env
