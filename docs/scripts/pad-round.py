# Makes docs/scripts/pad-round.json, a round played from a pad alone, timed to the current build: from a plain start the
# A button shows the focus on PLAY and presses it; the left stick walks, the right stick aims and the right trigger
# strikes (the first strike is the lesson's, and A and A answer its dialogue); when the fighter falls, A and A take the
# continue; later Start pauses and A, down, A go home to the menu.
# Run from the repository's root after building; it plays the round headless to find the fall, then checks the result.
import json, math, subprocess, sys

A, START, DOWN = "JoystickButton0", "JoystickButton7", "JoystickButton11"

def tap(ev, t, key):
    ev.append({"t": round(t, 3), "key": key, "down": True})
    ev.append({"t": round(t + 0.1, 3), "key": key, "down": False})

def axis(ev, t, name, v):
    ev.append({"t": round(t, 3), "axis": name, "value": round(v, 3)})

def fight(ev, start, end):
    # a strike every 2 s, the aim turning an eighth of a circle each time
    t, i = start, 0
    while t < end:
        a = i * math.pi / 4
        axis(ev, t, "R_XAxis_1", math.cos(a)); axis(ev, t, "R_YAxis_1", math.sin(a))
        axis(ev, t, "TriggersR_1", 1); axis(ev, t + 0.7, "TriggersR_1", 0)
        axis(ev, t + 0.75, "R_XAxis_1", 0); axis(ev, t + 0.75, "R_YAxis_1", 0)
        t += 2.0; i += 1

def base(until):
    ev = []
    tap(ev, 4.0, A); tap(ev, 4.5, A)
    axis(ev, 8.0, "L_YAxis_1", -1); axis(ev, 9.5, "L_YAxis_1", 0)
    # the first strike is the lesson's; A shows the focus on the dialogue's answer and A presses it, and the round begins
    axis(ev, 10.0, "R_XAxis_1", 1); axis(ev, 10.0, "TriggersR_1", 1); axis(ev, 10.8, "TriggersR_1", 0); axis(ev, 11.0, "R_XAxis_1", 0)
    tap(ev, 12.0, A); tap(ev, 12.5, A)
    fight(ev, 13.5, until)
    return ev

def run(script, seconds):
    json.dump(script, open("/tmp/pad-round-script.json", "w"))
    subprocess.run("rm -rf /tmp/pad-round-data", shell=True)
    subprocess.run(["dotnet", "run", "--project", "src/Game", "--no-build", "--", "--headless", "--seconds", str(seconds),
                    "--data-dir", "/tmp/pad-round-data", "--input", "/tmp/pad-round-script.json", "--report", "/tmp/pad-round-report.json"],
                   stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, check=True)
    return json.load(open("/tmp/pad-round-report.json"))["events"]

end = 300
events = run(base(end), end)
offers = [e for e in events if e["type"] == "continueOffered"]
if not offers: sys.exit("the fighter did not fall in %d s" % end)
fall = offers[0]["frame"] / 60          # headless frames are 1/60 s of unscaled time, the clock scripts play on
script = [e for e in base(fall) if e["t"] < fall]
tap(script, fall + 0.5, A); tap(script, fall + 1.0, A)
fight(script, fall + 2.0, fall + 8.0)
tap(script, fall + 9.0, START); tap(script, fall + 10.0, A); tap(script, fall + 10.5, DOWN); tap(script, fall + 11.0, A)
script.sort(key=lambda e: e["t"])
events = run(script, int(fall) + 14)
clicks = [e["button"] for e in events if e["type"] == "click"]
scenes = [e["scene"] for e in events if e["type"] == "sceneLoaded"]
print("fall at %.2f s; clicks %s; scenes %s" % (fall, clicks, scenes), file=sys.stderr)
if "KeepTutorialButton" not in clicks or not any(e["type"] == "continue" for e in events) or clicks[-1] != "PauseHomeButton" or scenes[-1] != "MainMenu":
    sys.exit("the round did not continue and go home")
json.dump({"events": script}, open("docs/scripts/pad-round.json", "w"), indent=1)
print("seconds", int(fall) + 14)
