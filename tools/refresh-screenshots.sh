#!/usr/bin/env bash
# Refreshes every screenshot of docs/screenshots from the window of the development build: the full-match,
# history and leaving scripts (match-*, history-*, leaving-*), the single screens of the development flags (setup-*,
# game-*, accounts-*, events-*, auction-*, history-six-*), the small scripts of tools/screenshots where flags are
# not enough, the landscape windows (wide-*) and the colour-blind views (colour-blind-*, by
# tools/colour-blind/simulate.py, which needs python3). Tests never write there; this is the one command that does. Each run has a fresh data folder;
# frames go as fast as they render (about two minutes in all). Needs a display, or xvfb-run, which it uses
# when there is none. Ends non-zero, naming them, when a screenshot could not be made or one in the folder
# was not made again.
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ] && [ -z "${MESABANK_IN_XVFB:-}" ]; then
  exec env MESABANK_IN_XVFB=1 xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi
shots=docs/screenshots
dotnet build src/MesaBank.Dev -v q -nologo >/dev/null
# The same as `dotnet run --no-build --project src/MesaBank.Dev --`, without its start-up cost at every run.
dev=(dotnet src/MesaBank.Dev/bin/Debug/net10.0/MesaBank.Dev.dll)
# Short, since the damaged-save notice shows the data folder's path.
tmp=$(mktemp -d "${TMPDIR:-/tmp}/mb.XXXXXX")
trap 'rm -rf "$tmp"' EXIT
mkdir "$tmp/out"
failed=()
shopt -s nullglob

# A fresh data folder for each run, named as the app's own; SAVE=damaged puts an unreadable saved match in it,
# SAVE=folder a folder where the saved match goes, so that every save fails.
runs=0
new_data() {
  runs=$((runs + 1))
  data="$tmp/$runs/MesaBank"
  mkdir -p "$data"
  case "${SAVE:-}" in
    damaged) printf 'not a saved match' > "$data/savedGameData.bkk" ;;
    folder) mkdir "$data/savedGameData.bkk" ;;
  esac
}

# shot NAME FRAMES FLAGS...: one screen, after FRAMES frames of 1/60 s.
shot() {
  local name=$1 frames=$2
  shift 2
  new_data
  if ! "${dev[@]}" --data-dir "$data" --fixed-step "$@" --screenshot "$tmp/out/$name.png" --frames "$frames" >"$tmp/$name.log" 2>&1 \
    || [ ! -s "$tmp/out/$name.png" ]; then
    failed+=("$name.png")
    tail -n 3 "$tmp/$name.log" >&2
  fi
}

# play SCRIPT FLAGS...: a script of steps; its shot steps name the screenshots.
play() {
  local script=$1
  shift
  new_data
  if ! "${dev[@]}" --data-dir "$data" --fixed-step --shots-dir "$tmp/out" --script "$script" "$@" >"$tmp/$(basename "$script").log" 2>&1; then
    failed+=("$script")
    grep -h "Script failed" "$tmp/$(basename "$script").log" >&2 || tail -n 3 "$tmp/$(basename "$script").log" >&2
  fi
}

# The whole match and the history, undo and chart of a short one.
play scripts/full-match.txt --test-events
play scripts/history-undo.txt
play scripts/leaving-and-replay.txt

# The setup screens and their popups.
shot setup-main-menu                  120 --close-popups
shot setup-quit-question              120 --back-key
shot setup-settings-main-menu         120 --start-popup templatePopupSettings
shot setup-help                       120 --close-popups --start-popup templatePopupHelpBiggerFixed
shot setup-credits                    120 --close-popups --start-popup templatePopupCredits
shot setup-card-help                  120 --close-popups --start-popup templatePopupHelpCard
shot setup-saved-game                 120 --sample-match --tap JOGAR
SAVE=damaged \
shot setup-saved-game-unreadable      120 --tap JOGAR
shot setup-modes-presentation         120 --start-scene ChooseGameMode
shot setup-game-mode                  120 --start-scene ChooseGameMode --close-popups --tap OBJETIVO
shot setup-board                      120 --start-scene ChooseGameMode --close-popups --tap TABULEIRO
shot setup-settings                   120 --start-scene ChooseGameMode --sample-match --close-popups --start-popup templatePopupSettings
shot setup-restart-question           120 --start-scene ChooseGameMode --sample-match --close-popups --start-popup templatePopupSettings --tap "REINICIAR PARTIDA"
shot setup-card-mode                  120 --start-scene ChooseCardMode
shot setup-card-warning               120 --start-scene ChooseCardMode --tap "COM CARTÕES"
shot setup-finish-question            120 --start-scene ChooseCardMode --sample-match --start-popup templatePopupSettings --tap "ENCERRAR PARTIDA"
shot setup-register-name              120 --start-scene RegisterPlayers
shot setup-register-machine           240 --start-scene RegisterPlayers --register-demo machine
shot setup-register-new-player-popup  240 --start-scene RegisterPlayers --register-demo machine --new-player-popup
shot setup-register-first             300 --start-scene RegisterPlayers --register-demo first
shot setup-register-taken             300 --start-scene RegisterPlayers --register-demo taken
shot setup-register-receipt           420 --start-scene RegisterPlayers --register-demo receipt
shot setup-register-names             300 --start-scene RegisterPlayers --register-demo names
shot setup-register-sixth             420 --start-scene RegisterPlayers --register-demo sixth
play tools/screenshots/register-colors.txt --start-scene ChooseCardMode
shot setup-starting-money             120 --start-scene ChangeInitial
shot setup-starting-money-editor      120 --start-scene ChangeInitial --tap "EDITAR VALOR"
shot setup-goal                       120 --start-scene Goal
shot setup-goal-popup                 120 --start-scene Goal --start-popup TemplatePopupGoal

# The game menu and the card machine: game-menu, game-keypad, game-machine, game-receipt, game-receipt-no-money.
play tools/screenshots/game.txt --sample-match --start-scene Game
SAVE=folder \
shot game-save-failed                 120 --sample-match --start-scene Game --tap COMEÇAR
# A 3:4 display.
shot game-menu-3x4                    120 --sample-match --start-scene Game --tap COMEÇAR --size 600x800
shot game-keypad-3x4                  300 --demo-history keypad --size 600x800

# The accounts: balances, statements, mortgages, the final balance and the ranking, on a seeded match.
shot accounts-balances                300 --demo-accounts balances
shot accounts-machine                 300 --demo-accounts machine
shot accounts-machine-colors          300 --demo-accounts machine-colors
shot accounts-statement               300 --demo-accounts statement
shot accounts-mortgages               300 --demo-accounts mortgages
shot accounts-mortgages-empty         300 --demo-accounts mortgages-empty
shot accounts-free                    300 --demo-accounts free
shot accounts-free-2018               300 --demo-accounts free-2018
shot accounts-free-blue               300 --demo-accounts free-blue
shot accounts-final                   300 --demo-accounts final
shot accounts-ranking                 300 --demo-accounts ranking
play tools/screenshots/finish-question.txt --demo-accounts final

# The event cards, and the auction's stages (each held still once reached).
shot events-good                      200 --demo-event good
shot events-bad                       200 --demo-event bad
shot events-down                      200 --demo-event down
shot auction-amount                   900 --demo-auction amount
shot auction-board                    900 --demo-auction board
shot auction-choice                   900 --demo-auction choice
shot auction-place                    900 --demo-auction place
shot auction-running                  900 --demo-auction running
shot auction-timeout                  900 --demo-auction timeout
shot auction-result                   900 --demo-auction result
shot auction-machine                  900 --demo-auction machine

# Six players over 48 operations.
shot history-six-history              300 --demo-history history
shot history-six-chart                300 --demo-history chart
shot history-six-winner               300 --demo-history winner
shot history-six-ranking              300 --demo-history ranking
shot history-six-statement            300 --demo-history statement

# Landscape windows of a laptop and a monitor: the display at full height, the table panel beside it.
for size in 1366x768 1920x1080; do
  sed "s/shot wide-/shot wide-$size-/" tools/screenshots/landscape.txt > "$tmp/landscape-$size.txt"
  play "$tmp/landscape-$size.txt" --sample-match --start-scene Game --size "$size"
  shot "wide-$size-balances"            300 --demo-accounts balances --size "$size"
  shot "wide-$size-history"             300 --demo-history history --size "$size"
  shot "wide-$size-ranking"             300 --demo-accounts ranking --size "$size"
done

# The two player-card benches, a card laid on each.
play tools/screenshots/cardreader-bench.txt --card-test
play tools/screenshots/cardreader-bench1.txt --card-test1

# The colour buttons and SALDOS as they are and as protanope and deuteranope eyes see them, side by side.
for pair in accounts-machine-colors:colour-blind-buttons accounts-balances:colour-blind-balances history-six-chart:colour-blind-chart; do
  from="$tmp/out/${pair%%:*}.png"
  if [ -s "$from" ]; then
    python3 tools/colour-blind/simulate.py "$from" "$tmp/out/${pair##*:}.png" || failed+=("${pair##*:}.png")
  else
    failed+=("${pair##*:}.png")
  fi
done

# Only what was made replaces what is there; a screenshot of the folder that was not made again is named.
declare -A made=()
for png in "$tmp"/out/*.png; do
  mv "$png" "$shots/"
  made[$(basename "$png")]=1
done
for png in "$shots"/*.png; do
  [ -n "${made[$(basename "$png")]:-}" ] || failed+=("$(basename "$png") (nothing makes it)")
done
echo "${#made[@]} screenshots written to $shots"
if [ ${#failed[@]} -gt 0 ]; then
  printf 'Not made: %s\n' "${failed[@]}" >&2
  exit 1
fi
