using System.Diagnostics;
using System.Text.Json;

namespace FlipBeat.Desktop.Tests;

/// <summary>
/// The game played by keys alone, sent to the real window by xdotool (the mouse is never touched): from the first
/// start on a fresh data folder through the name page, the main menu and the level select into a level, its pause
/// screen and back to the menu, and out by the QUIT button. Each step waits for the game's own report of where
/// the keyboard's focus is (and the window's title for the scene) before the next key goes.
/// </summary>
public class KeyboardWalkTests
{
    // wait PATTERN: the next report line after those already matched that holds PATTERN, within the time given.
    private const string Script = """
        game=$1; data=$2; log=$3
        dotnet "$game" --data-dir "$data" --focus-report --seconds 600 > "$log" & pid=$!
        seen=0
        step() { echo "step: $*" >&2; }
        wait_for() {
          local pattern=$1 limit=${2:-60} i
          for ((i = 0; i < limit * 4; i++)); do
            local at
            at=$(tail -n +$((seen + 1)) "$log" | grep -n -F -m1 -- "$pattern" | cut -d: -f1)
            if [ -n "$at" ]; then seen=$((seen + at)); step "saw $pattern"; return 0; fi
            kill -0 $pid 2>/dev/null || { echo "the game ended before $pattern" >&2; exit 3; }
            sleep 0.25
          done
          echo "no $pattern within $limit s; the report ends:" >&2; tail -n 4 "$log" >&2; kill $pid; exit 4
        }
        press() { step "key $1"; xdotool key "$1"; }
        title() { timeout "${2:-60}" xdotool search --sync --name "^FlipBeat - $1\$" >/dev/null || { echo "no window titled $1" >&2; kill $pid; exit 5; }; step "title $1"; }
        # The first start makes the songs behind the loading bar; the menu then reports an empty focus.
        wait_for '{"scene":"Menu","focus":""}' 400
        title Menu
        press Return;  wait_for '"focus":"IntroNext"'
        press Return;  wait_for '"focus":"NameField"'
        step "type the name"; xdotool type --delay 60 'Key Walker'
        # Each scene starts with the focus hidden; the first key shows it.
        press Return;  wait_for '{"scene":"Menu","focus":""}' 30
        press Tab;     wait_for '{"scene":"Menu","focus":"PlayButton"}'
        press Return;  wait_for '"focus":"Play First Flight"'
        press Down;    wait_for '"focus":"Play Neon Drive"'
        press Up;      wait_for '"focus":"Play First Flight"'
        press Return;  title 'First Flight'
        sleep 2
        press Escape;  sleep 1
        press Down;    wait_for '{"scene":"First Flight","focus":"ResumeButton"}'
        press Left;    wait_for '"focus":"PauseReplayButton"'
        press Left;    wait_for '"focus":"PauseMenuButton"'
        press Return;  title Menu 30
        press Tab;     wait_for '{"scene":"Menu","focus":"PlayButton"}'
        # Back from the first control wraps to the last ones of the bottom row: the gift (if it can be taken), then
        # QUIT. A Shift lost on a loaded machine moves the focus on instead; Tab then goes round to QUIT.
        at_quit() { tail -n +$seen "$log" | head -1 | grep -q QuitButton; }
        press shift+Tab; wait_for '"focus":"'
        at_quit || { press shift+Tab; wait_for '"focus":"'; }
        for ((k = 0; k < 30; k++)); do at_quit && break; press Tab; wait_for '"focus":"'; done
        at_quit || { echo "QUIT never took the focus" >&2; kill $pid; exit 6; }
        press Return
        wait $pid
        echo "exit: $?" >&2
        """;

    [Fact]
    public async Task The_keys_alone_walk_from_the_first_start_to_a_level_its_pause_screen_and_back_and_quit()
    {
        Assert.True(GameProcess.HasVirtualDisplay && GameProcess.OnPath("xdotool"), "xvfb-run and xdotool are needed (test.sh installs them)");
        var dir = GameProcess.TempDir("walk");
        try
        {
            var script = Path.Combine(dir, "walk.sh");
            File.WriteAllText(script, Script);
            var log = Path.Combine(dir, "focus.log");
            var info = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "bash", script, GameProcess.GameDll, Path.Combine(dir, "data"), log })
            {
                info.ArgumentList.Add(a);
            }
            info.Environment["LP_NUM_THREADS"] = "2";
            using var p = Process.Start(info)!;
            var errors = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(15));
            try
            {
                await p.WaitForExitAsync(limit.Token);
            }
            catch (OperationCanceledException)
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail("the walk did not end in 15 minutes");
            }
            var steps = await errors;
            Assert.True(p.ExitCode == 0, steps);
            Assert.Contains("exit: 0", steps);

            // The game's last line sums up the run: it ended in the menu, by the QUIT button, with no level running.
            var lines = File.ReadAllLines(log);
            using var summary = JsonDocument.Parse(lines[^1]);
            Assert.Equal("Menu", summary.RootElement.GetProperty("scene").GetString());
            Assert.Contains(lines, l => l.Contains("\"scene\":\"First Flight\",\"focus\":\"ResumeButton\"", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
