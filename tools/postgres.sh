#!/usr/bin/env bash
# A local PostgreSQL cluster for the database server ("db.store": "postgres").
#
#   tools/postgres.sh start [FOLDER] [PORT]   makes the cluster when the folder has none, then starts it
#   tools/postgres.sh stop [FOLDER]           stops it (waits for it)
#   tools/postgres.sh status [FOLDER]         says whether it runs
#
# FOLDER is the cluster's folder (default: "postgres" in the data folder, $RPG_DATA_DIR or
# ~/.local/share/RealmOnline); PORT its loopback port (default 7432). The cluster has one database, "realm",
# owned by the role "realm", whose password is $RPG_DB_POSTGRES_PASSWORD (the server reads the same variable);
# it is set when the cluster is made and never written to a file outside it. PostgreSQL listens on 127.0.0.1
# only and keeps its socket in the cluster's folder.
#
# Debian keeps initdb and postgres off the PATH (under /usr/lib/postgresql/N/bin); the newest there is used.
# PostgreSQL refuses to run as root: as root the cluster is run as the package's "postgres" user, over a folder
# that user owns. When the folder's parent is closed to that user (root's own home is), the cluster lives in
# /var/lib/postgresql/realm/ and the folder is a link to it.
set -euo pipefail

command=${1:-}
data_dir=${RPG_DATA_DIR:-${XDG_DATA_HOME:-$HOME/.local/share}/RealmOnline}
folder=${2:-$data_dir/postgres}
port=${3:-7432}

bin=""
for candidate in $(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V -r); do
  if [ -x "$candidate/initdb" ]; then bin=$candidate; break; fi
done
if [ -z "$bin" ] && command -v initdb >/dev/null 2>&1; then bin=$(dirname "$(command -v initdb)"); fi
if [ -z "$bin" ]; then
  echo "PostgreSQL is not installed: apt-get install postgresql (the README's set-up does)." >&2
  exit 1
fi

as_owner() {
  if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

cluster_folder() {
  # The folder the cluster is in: the one given, or where its link points.
  if [ -L "$folder" ]; then readlink -f "$folder"; else echo "$folder"; fi
}

make_cluster() {
  if [ -z "${RPG_DB_POSTGRES_PASSWORD:-}" ]; then
    echo "Set RPG_DB_POSTGRES_PASSWORD to the password the database role \"realm\" is to have." >&2
    exit 1
  fi
  local target=$folder
  mkdir -p "$(dirname "$folder")"
  if [ "$(id -u)" -eq 0 ]; then
    id postgres >/dev/null 2>&1 || { echo "The \"postgres\" user of Debian's postgresql package is missing." >&2; exit 1; }
    if ! runuser -u postgres -- test -x "$(dirname "$folder")"; then
      target=/var/lib/postgresql/realm/$(echo "$folder" | tr -c 'A-Za-z0-9_.\n-' '_')
      mkdir -p "$(dirname "$target")"
      chown postgres: "$(dirname "$target")"
      ln -sfn "$target" "$folder"
    fi
    mkdir -p "$target"
    chown postgres: "$target"
  else
    mkdir -p "$target"
  fi
  chmod 700 "$target"
  local pwfile
  pwfile=$(mktemp)
  chmod 600 "$pwfile"
  printf '%s\n' "$RPG_DB_POSTGRES_PASSWORD" >"$pwfile"
  [ "$(id -u)" -eq 0 ] && chown postgres: "$pwfile"
  as_owner "$bin/initdb" -D "$target" -U realm --pwfile="$pwfile" -A scram-sha-256 -E UTF8 --locale=C >/dev/null
  rm -f "$pwfile"
  cat >>"$target/postgresql.conf" <<EOF
# Set by tools/postgres.sh
listen_addresses = '127.0.0.1'
port = $port
unix_socket_directories = '$target'
max_connections = 300
synchronous_commit = on
fsync = on
EOF
}

case "$command" in
  start)
    if [ ! -f "$(cluster_folder)/PG_VERSION" ]; then make_cluster; fi
    real=$(cluster_folder)
    if as_owner "$bin/pg_ctl" -D "$real" status >/dev/null 2>&1; then
      echo "PostgreSQL already runs in $folder."
      exit 0
    fi
    sed -i "s/^port = .*/port = $port/" "$real/postgresql.conf"
    as_owner "$bin/pg_ctl" -D "$real" -l "$real/server.log" -w -t 60 -o "-p $port" start >/dev/null
    # The game's database, once.
    if ! PGPASSWORD=${RPG_DB_POSTGRES_PASSWORD:-} psql -h 127.0.0.1 -p "$port" -U realm -d postgres -tAc \
        "SELECT 1 FROM pg_database WHERE datname = 'realm'" | grep -q 1; then
      PGPASSWORD=${RPG_DB_POSTGRES_PASSWORD:-} psql -h 127.0.0.1 -p "$port" -U realm -d postgres -qc "CREATE DATABASE realm" >/dev/null
    fi
    echo "PostgreSQL runs in $folder on 127.0.0.1:$port (database \"realm\", role \"realm\")."
    ;;
  stop)
    real=$(cluster_folder)
    if [ -f "$real/PG_VERSION" ] && as_owner "$bin/pg_ctl" -D "$real" status >/dev/null 2>&1; then
      as_owner "$bin/pg_ctl" -D "$real" -w -t 60 -m fast stop >/dev/null
    fi
    echo "PostgreSQL in $folder is stopped."
    ;;
  status)
    real=$(cluster_folder)
    if [ -f "$real/PG_VERSION" ] && as_owner "$bin/pg_ctl" -D "$real" status >/dev/null 2>&1; then
      echo "PostgreSQL runs in $folder."
    else
      echo "PostgreSQL does not run in $folder."
      exit 3
    fi
    ;;
  *)
    echo "usage: tools/postgres.sh start|stop|status [FOLDER] [PORT]" >&2
    exit 2
    ;;
esac
