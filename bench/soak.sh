#!/usr/bin/env bash
# Plays headless autoplay runs for a bounded time and reports memory per run and its growth per run.
#
#   bench/soak.sh                 60 s
#   bench/soak.sh 600 --csv s.csv ten minutes (the most it takes), samples written to s.csv
#
# Further options go to the benchmark: --runs N, --seed N, --warmup N, --csv PATH.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."

seconds=${1:-60}
[ $# -gt 0 ] && shift
case $seconds in
  ''|*[!0-9]*) echo "soak.sh: the first argument is the seconds to play (1-600), not '$seconds'" >&2; exit 2 ;;
esac
if [ "$seconds" -lt 1 ] || [ "$seconds" -gt 600 ]; then
  echo "soak.sh: play 1 to 600 seconds, not $seconds" >&2; exit 2
fi

dotnet build -c Release bench/Fathom.Bench -v quiet -nologo >/dev/null
# The last run finishes after the time is up; a stuck one is cut off a minute later.
exec timeout --kill-after=10 $((seconds + 60)) \
  dotnet run -c Release --no-build --project bench/Fathom.Bench -- soak --seconds "$seconds" "$@"
