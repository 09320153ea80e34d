#!/usr/bin/env bash
# Runs every test of the game. On a fresh Debian machine it first installs what the tests need.
#
# The tests run in parallel processes, since the game's statics allow one world per process: the in-process
# tests in a few processes, and at the same time the end-to-end classes (each starts the game under an X
# server of its own) in shards balanced by the seconds each class took (tools/test-durations.tsv). A
# software-rendered game keeps two to three cores busy, so the shards follow the cores this process may use.
# Settings (environment): TEST_SHARDS, the number of end-to-end shards; TEST_SEED, a number that shuffles
# which classes share a shard (and so the order they run in).
# The last line is "N passed, N failed, N skipped", summed over every process; the run fails when a test
# fails, or a process crashes or reports no tests.
set -euo pipefail
cd "$(dirname "$0")"
source tools/setup.sh
setup_system_packages
dotnet restore Game.Rpg.sln
dotnet build Game.Rpg.sln --no-restore -c Release

results=TestResults/run
rm -rf "$results"
mkdir -p "$results"
cores=$(nproc)
shards=${TEST_SHARDS:-$(( cores * 2 / 5 > 0 ? cores * 2 / 5 : 1 ))}
inprocess=$(( cores >= 4 ? 2 : 1 ))

# The end-to-end classes: each class that carries the end-to-end trait, by its namespace and name.
endtoend=$(grep -rl --include='*.cs' 'Trait("Category", "EndToEnd")' Tests | sort | xargs -r awk '
  FNR == 1 { ns = "" }
  /^namespace / { ns = $2; sub(/;.*/, "", ns) }
  /Trait\("Category", "EndToEnd"\)/ { marked = 1; next }
  marked && match($0, /class [A-Za-z0-9_]+/) { print ns "." substr($0, RSTART + 6, RLENGTH - 6); marked = 0 }')
# The in-process tests, grouped by the namespace under Tests.
namespaces=$(grep -rh --include='*.cs' '^namespace Tests\.' Tests | awk '{ split($2, p, "."); sub(/;.*/, "", p[2]); print "Tests." p[2] }' | sort -u)

# Deals units (classes or namespaces) to N groups by their seconds in the table (a unit it does not know counts
# as the given default), longest first, each to the group with the least so far; prints "group<TAB>name" lines.
# With a seed, each unit's seconds are shuffled by up to a fifth first.
deal() {
  local groups=$1 units=$2 unknown=$3
  awk -v unknown="$unknown" -v seed="${TEST_SEED:-}" -F'\t' '
    FNR == NR { if ($0 !~ /^#/ && NF == 2) known[$2] = $1; next }
    { s = ($1 in known) ? known[$1] : unknown; if (seed != "") s *= 0.8 + 0.4 * rand(); print s "\t" $1 }
    BEGIN { if (seed != "") srand(seed) }' tools/test-durations.tsv <(echo "$units") |
    sort -t$'\t' -k1,1gr |
    awk -v n="$groups" -F'\t' '{ best = 0; for (g = 1; g < n; g++) if (load[g] < load[best]) best = g; load[best] += $1; print best "\t" $2 }'
}

# A filter naming the classes (or namespaces) of one group; the last group of a kind takes, instead of a list,
# everything of its kind that the other groups do not name, so that no test is left out of the run.
filter() {
  local kind=$1 assigned=$2 group=$3 last=$4 list
  if [ "$group" -eq "$last" ]; then
    list=$(echo "$assigned" | awk -F'\t' -v g="$group" '$1 != g { printf "%sFullyQualifiedName!~%s.", (n++ ? "&" : ""), $2 }')
  else
    list=$(echo "$assigned" | awk -F'\t' -v g="$group" '$1 == g { printf "%sFullyQualifiedName~%s.", (n++ ? "|" : ""), $2 }')
  fi
  echo "$kind${list:+&($list)}"
}

started=$(date +%s)
pids=()
names=()
# The end-to-end shards run at a lower priority: their games wait on what they show and only slow down when the
# machine is busy, while some in-process tests time the server's answers.
launch() {
  local name=$1 niceness=$2 filter=$3
  nice -n "$niceness" dotnet test Tests/Tests.csproj --no-build -c Release --filter "$filter" --results-directory "$results/$name" \
    --logger "trx;LogFileName=$name.trx" >"$results/$name.log" 2>&1 &
  pids+=($!)
  names+=("$name")
}

e2e=$(deal "$shards" "$endtoend" 60)
for ((g = 0; g < shards; g++)); do launch "endtoend-$((g + 1))" 10 "$(filter 'Category=EndToEnd' "$e2e" "$g" $((shards - 1)))"; done
own=$(deal "$inprocess" "$namespaces" 2)
for ((g = 0; g < inprocess; g++)); do launch "inprocess-$((g + 1))" 0 "$(filter 'Category!=EndToEnd&Category!=Benchmark' "$own" "$g" $((inprocess - 1)))"; done
echo "Running the tests in $inprocess in-process and $shards end-to-end processes ($cores cores); logs in $results."

passed=0 failed=0 skipped=0 broken=0
for i in "${!pids[@]}"; do
  name=${names[$i]} log="$results/${names[$i]}.log"
  set +e
  wait "${pids[$i]}"
  status=$?
  set -e
  summary=$(grep -E '^(Passed|Failed)! +- ' "$log" | tail -n 1 || true)
  count() { echo "$summary" | grep -oE "$1: +[0-9]+" | grep -oE '[0-9]+' || echo 0; }
  p=$(count Passed) f=$(count Failed) s=$(count Skipped)
  passed=$((passed + p)) failed=$((failed + f)) skipped=$((skipped + s))
  if [ "$status" -ne 0 ] || [ -z "$summary" ] || [ $((p + f + s)) -eq 0 ]; then
    broken=$((broken + 1))
    echo "---- $name (exit $status) ----"
    cat "$log"
    [ -n "$summary" ] || echo "$name reported no tests: it crashed or matched none."
  fi
  echo "$name: $p passed, $f failed, $s skipped ($(($(date +%s) - started)) s)"
done

# The seconds each end-to-end class and each in-process namespace took in this run, slowest first.
cat "$results"/*/*.trx | tr '<' '\n' | awk '
  /^UnitTestResult / && match($0, /testName="[^"]*"/) {
    name = substr($0, RSTART + 10, RLENGTH - 11); sub(/\(.*/, "", name); sub(/\.[^.]*$/, "", name)
    if (name !~ /EndToEnd/) { split(name, p, "."); name = p[1] "." p[2] }
    if (match($0, /duration="[0-9:.]*"/)) { split(substr($0, RSTART + 10, RLENGTH - 11), t, ":"); took[name] += t[1] * 3600 + t[2] * 60 + t[3] }
  }
  END { for (n in took) printf "%d\t%s\n", took[n] + 0.5, n }' | sort -t$'\t' -k1,1nr >TestResults/durations.tsv
echo "The slowest end-to-end classes (all in TestResults/durations.tsv):"
grep EndToEnd TestResults/durations.tsv | head -n 10 | awk -F'\t' '{ printf "  %4d s  %s\n", $1, $2 }'
echo "Wall time: $(($(date +%s) - started)) s."
echo "$passed passed, $failed failed, $skipped skipped"
if [ "$broken" -ne 0 ] || [ "$failed" -ne 0 ] || [ "$passed" -eq 0 ]; then exit 1; fi
