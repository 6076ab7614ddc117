# What the headless scripts share, sourced at their top: the repository as the working folder,
# the built game in GAME (Release, else Debug), and evidence_dir, which sets DIR to the folder
# given (or a fresh one named after the script) and clears the status lines and logs of a last run.
set -u
cd "$(dirname "${BASH_SOURCE[0]}")/.."
GAME=src/Lastdrop/bin/Release/net10.0/lastdrop.dll
[ -f "$GAME" ] || GAME=src/Lastdrop/bin/Debug/net10.0/lastdrop.dll
[ -f "$GAME" ] || { echo "build first: dotnet build -c Release src/Lastdrop"; exit 1; }

evidence_dir() {
  DIR=${1:-$(mktemp -d "/tmp/lastdrop-$2.XXXXXX")}
  mkdir -p "$DIR"
  rm -f "$DIR"/*.jsonl "$DIR"/*.log
  echo "evidence in $DIR"
}
