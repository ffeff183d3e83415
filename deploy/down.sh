#!/usr/bin/env bash
# Tears down what deploy/up.sh brought up in FATHOM_DEPLOY_DIR: nginx, the server instances and every
# PostgreSQL server, then removes the directory (data, logs and secrets with it). Safe to run twice, or on a
# set-up that is half up. Stops only processes whose pid files are in that directory and whose command
# lines name it. Never reads standard input.
source "$(dirname "$0")/common.sh"
exec </dev/null

deploy_check_dir
if [ ! -e "$DEPLOY_DIR" ]; then
    deploy_log "nothing to tear down in $DEPLOY_DIR"
    exit 0
fi
deploy_owns_dir || deploy_die "$DEPLOY_DIR was not made by deploy/up.sh; leaving it alone"

# nginx first, so that no request reaches a server that is stopping.
deploy_stop_pid "$(deploy_nginx_pid)" "$DEPLOY_DIR/nginx/nginx.conf" 10

for dir in "$DEPLOY_DIR"/instances/*/; do
    [ -f "$dir/pid" ] || continue
    deploy_stop_pid "$(cat "$dir/pid")" "$DEPLOY_DIR/server/Fathom.Server.dll" 15
done

bin=$(deploy_pg_bindir || true)
for dir in "$DEPLOY_DIR"/pg/*/; do
    [ -f "$dir/data/postmaster.pid" ] || continue
    if [ -n "$bin" ]; then
        deploy_as_postgres "$bin/pg_ctl" -D "$dir/data" -m fast -w -t 30 stop >/dev/null 2>&1 \
            || deploy_as_postgres "$bin/pg_ctl" -D "$dir/data" -m immediate -w -t 30 stop >/dev/null 2>&1 || true
    fi
done

rm -rf "$DEPLOY_DIR"
deploy_log "removed $DEPLOY_DIR"
