#!/usr/bin/env python3
"""Tries the game's hold on the player's files as a hostile and an unlucky user would, through the built game.

    python3 docs/checks/player_files.py matrix [--user NAME]   every kind of file in the data folder x every kind of damage
    python3 docs/checks/player_files.py kills [--count 30]      kills at random moments of a run that earns coins
    python3 docs/checks/player_files.py copies                  two copies of the game on one data folder
    python3 docs/checks/player_files.py cli [--user NAME]      what the command line must refuse before anything runs

Run from the repository's root after `dotnet build Tumbleyard.slnx -c Debug`. Work goes under /tmp/tumbleyard-checks.
The cases of missing read permission only mean something for an ordinary user (root reads everything): run as root with
`--user NAME` (an ordinary account; made with useradd if missing) and the game runs as that user, through runuser.
Each command prints one line per case and a summary; the exit code is the number of failed cases (at most 255).
"""
import argparse, json, os, random, shutil, signal, stat, struct, subprocess, sys, threading, time

# another build may be tried in its place (an older one, to see what the checks catch)
GAME = os.path.abspath(os.environ.get("TUMBLEYARD_DLL", "src/Game/bin/Debug/net10.0/Tumbleyard.dll"))
WORK = "/tmp/tumbleyard-checks"
START_LIMIT_S = 5.0


def record(text):
    """A save file: the binary record around the asset's JSON, as the game writes it."""
    data = text.encode("utf-8")
    n, prefix = len(data), b""
    while n >= 0x80:
        prefix += bytes([(n & 0x7F) | 0x80])
        n >>= 7
    prefix += bytes([n])
    return b"\x00" + struct.pack("<iiii", 1, -1, 1, 0) + b"\x06" + struct.pack("<i", 1) + prefix + data + b"\x0b"


def read_record(data):
    """The JSON a save file holds, or None when it is not a whole record."""
    if len(data) < 23 or data[:1] != b"\x00" or data[17:18] != b"\x06":
        return None
    at, n, shift = 22, 0, 0
    while at < len(data):
        b = data[at]
        at += 1
        n |= (b & 0x7F) << shift
        shift += 7
        if b < 0x80:
            break
    if at + n + 1 != len(data) or data[-1:] != b"\x0b":
        return None
    try:
        return json.loads(data[at:at + n].decode("utf-8"))
    except ValueError:
        return None


class Runner:
    def __init__(self, user):
        self.user = user

    def command(self, args):
        cmd = ["dotnet", GAME] + args
        if self.user:
            cmd = ["runuser", "-u", self.user, "--", "env", f"HOME={WORK}/home", "DOTNET_NOLOGO=1"] + cmd
        return cmd

    def run(self, args, timeout=60):
        """Exit code, output and seconds taken; a game that does not finish in time is killed, and gives exit code None."""
        t0 = time.monotonic()
        p = subprocess.Popen(self.command(args), stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True, start_new_session=True)
        try:
            out, _ = p.communicate(timeout=timeout)
            return p.returncode, out, time.monotonic() - t0
        except subprocess.TimeoutExpired:
            kill_group(p)
            out, _ = p.communicate()
            return None, out + f"\n(killed after {timeout} s)", time.monotonic() - t0

    def start(self, args):
        return subprocess.Popen(self.command(args), stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True,
                                start_new_session=True)

    def own(self, path):
        if self.user:
            subprocess.run(["chown", "-R", self.user, path], check=True)


def kill_group(p):
    """Ends a game started here and everything it started (runuser's child too), as a crash would."""
    try:
        os.killpg(p.pid, signal.SIGKILL)
    except ProcessLookupError:
        pass
    p.wait()


def ensure_user(name):
    if subprocess.run(["id", name], capture_output=True).returncode != 0:
        subprocess.run(["useradd", "-M", "-d", f"{WORK}/home", "-s", "/usr/sbin/nologin", name], check=True)


# ---------------------------------------------------------------- the matrix

PREFS = "preferences.json"
SESSION = "games_service.json"
COUNTER = "Progress_NoOfTimesPlayed.pso"
COUNTS = ["CashCollected", "CashCollectedThisRound", "CurrentLevel", "CurrentExp", "ExpLeft", "SelectedLevel", "HighScore"]


def fixture(runner, folder):
    """A data folder with a player's progress in every file: distinctive values, so that a reset shows."""
    shutil.rmtree(folder, ignore_errors=True)
    os.makedirs(folder)
    runner.own(folder)
    code, out, _ = runner.run(["--headless", "--scene", "MainMenu", "--frames", "5", "--data-dir", folder])
    assert code == 0, out
    values = {"CashCollected": 214, "CashCollectedThisRound": 9, "CurrentLevel": 3, "CurrentExp": 7, "ExpLeft": 15,
              "SelectedLevel": 1, "HighScore": 900, "NoOfTimesPlayed": 5}
    for name, v in values.items():
        write(folder, f"Progress_{name}.pso", record(json.dumps({"value": v}, separators=(",", ":"))))
    level = read_record(open(os.path.join(folder, "Progress_Level2Info.pso"), "rb").read())
    level["isUnlocked"] = True
    write(folder, "Progress_Level2Info.pso", record(json.dumps(level, separators=(",", ":"))))
    write(folder, PREFS, b'{\n  "musicVol": -3.5,\n  "sfxVol": -7\n}')
    write(folder, SESSION, b'{"playerId":"0123456789abcdef","playerName":"Tester"}')
    runner.own(folder)


def write(folder, name, data):
    with open(os.path.join(folder, name), "wb") as f:
        f.write(data)


def snapshot(folder):
    """Every entry of the folder: the bytes of files, the kind of anything else."""
    out = {}
    for name in sorted(os.listdir(folder)):
        p = os.path.join(folder, name)
        out[name] = thing(p)
    return out


def thing(p):
    st = os.lstat(p)
    if stat.S_ISLNK(st.st_mode):
        return ("link", os.readlink(p))
    if stat.S_ISFIFO(st.st_mode):
        return ("pipe",)
    if stat.S_ISDIR(st.st_mode):
        return ("folder", tuple(sorted((n, open(os.path.join(p, n), "rb").read()) for n in os.listdir(p))))
    if stat.S_ISREG(st.st_mode):
        with open(p, "rb") as f:
            return ("file", f.read(), stat.S_IMODE(st.st_mode))
    return ("other", st.st_mode)


def damages(name, good):
    """(label, how to damage the file at a path) for one file of the folder."""
    rng = random.Random(name)
    is_record = name.endswith(".pso")
    cases = []

    def data(label, b):
        cases.append((label, lambda p, b=b: open(p, "wb").write(b)))

    for cut in sorted({1, len(good) // 2, len(good) - 1}):
        data(f"truncated to {cut} of {len(good)} bytes", good[:cut])
    data("garbage", bytes(rng.randrange(256) for _ in range(len(good))))
    data("empty", b"")
    data("not JSON", record("level=3, probably") if is_record else b"musicVol = -3.5")
    wrong = {PREFS: b'{"musicVol": "loud"}', SESSION: b'{"playerId": 5, "playerName": ["x"]}'}
    data("JSON of wrong types", wrong.get(name, record('{"value":"three","isUnlocked":7}' if is_record else "")))
    if is_record:
        data("huge length prefix", good[:22] + b"\xff\xff\xff\xff\x07" + good[23:])
    data("over the size limit (2 MiB)", good + b" " * (2 << 20))

    def folder(p):
        os.remove(p)
        os.mkdir(p)
        open(os.path.join(p, "inside"), "wb").write(b"kept")
    cases.append(("a folder in its place", folder))

    def no_read(p):
        os.chmod(p, 0)
    cases.append(("no read permission", no_read))

    def pipe(p):
        os.remove(p)
        os.mkfifo(p)
    cases.append(("a named pipe", pipe))
    for dev in ("/dev/zero", "/dev/urandom"):
        def link(p, dev=dev):
            os.remove(p)
            os.symlink(dev, p)
        cases.append((f"a link to {dev}", link))

    def dangling(p):
        os.remove(p)
        os.symlink("/nonexistent/save", p)
    cases.append(("a link to nothing", dangling))
    if name == COUNTER:
        data("counter -1", record('{"value":-1}'))
        data("counter at the largest integer", record('{"value":2147483647}'))
    if name.endswith(".pso") and any(name == f"Progress_{c}.pso" for c in COUNTS):
        data("a negative count", record('{"value":-50}'))
    return cases


def matrix(args):
    runner = Runner(args.user)
    if args.user:
        ensure_user(args.user)
        os.makedirs(f"{WORK}/home", exist_ok=True)
        runner.own(f"{WORK}/home")
    os.makedirs(WORK, exist_ok=True)
    os.chmod(WORK, 0o755)
    base = f"{WORK}/fixture"
    fixture(runner, base)
    clean = f"{WORK}/clean"
    shutil.rmtree(clean, ignore_errors=True)
    shutil.copytree(base, clean, symlinks=True)
    runner.own(clean)
    code, out, _ = runner.run(["--headless", "--scene", "MainMenu", "--frames", "30", "--data-dir", clean])
    assert code == 0 and "could not be read" not in out, out
    after_clean = snapshot(clean)
    before = snapshot(base)
    failures, rows = 0, []
    names = [n for n in sorted(before) if n.endswith(".pso") or n in (PREFS, SESSION)]
    for name in names:
        good = before[name][1]
        for label, damage in damages(name, good):
            d = f"{WORK}/case"
            shutil.rmtree(d, ignore_errors=True)
            shutil.copytree(base, d, symlinks=True)
            runner.own(d)
            path = os.path.join(d, name)
            damage(path)
            damaged = thing(path)
            code, out, took = runner.run(["--headless", "--scene", "MainMenu", "--frames", "30", "--data-dir", d], timeout=10)
            problems = []
            if code != 0:
                problems.append(f"exit {code}")
            if took > START_LIMIT_S:
                problems.append(f"took {took:.1f} s")
            if path not in out:
                problems.append("the log does not name the file")
            aside = path + ".unreadable-1"
            if not os.path.lexists(aside):
                problems.append("not set aside")
            else:
                # this checker reads as root, so a file the game could not read is compared too, mode and all
                if thing(aside) != damaged:
                    problems.append("the set-aside copy differs from what was there")
            now = snapshot(d)
            for other, want in after_clean.items():
                if other == name or other.startswith(name + "."):
                    continue
                if other == COUNTER and name == COUNTER:
                    continue
                if now.get(other) != want:
                    problems.append(f"{other} changed")
            if name == COUNTER and os.path.isfile(path) and not os.path.islink(path):
                v = read_record(open(path, "rb").read())
                if v != {"value": 1}:
                    problems.append(f"counter restarted at {v}")
            failures += bool(problems)
            rows.append((name, label, "ok" if not problems else "; ".join(problems), took))
            print(f"{'ok  ' if not problems else 'FAIL'} {name:38} {label:34} {took:4.1f} s  {'; '.join(problems)}", flush=True)
    print(f"{len(rows)} cases, {failures} failed; slowest start {max(r[3] for r in rows):.1f} s")
    return failures


# ---------------------------------------------------------------- kills mid-save

def kills(args):
    runner = Runner(None)
    folder = f"{WORK}/kills"
    shutil.rmtree(folder, ignore_errors=True)
    os.makedirs(folder)
    rng = random.Random(args.seed)
    failures = 0
    coins = os.path.join(folder, "Progress_CashCollected.pso")
    for i in range(args.count):
        seen, torn, stop = [], [], threading.Event()

        def watch():
            # every moment of the run: each save file is a whole record, or not there yet
            while not stop.is_set():
                for n in os.listdir(folder):
                    if n.endswith(".pso"):
                        try:
                            data = open(os.path.join(folder, n), "rb").read()
                        except OSError:
                            continue
                        v = read_record(data)
                        if v is None:
                            torn.append(n)
                        elif n == "Progress_CashCollected.pso" and (not seen or seen[-1] != v["value"]):
                            seen.append(v["value"])
                time.sleep(0.002)
        w = threading.Thread(target=watch)
        w.start()
        p = runner.start(["--headless", "--seconds", "60", "--data-dir", folder, "--input", "docs/sessions/full-session.json"])
        at = rng.uniform(0.3, 5.0)
        time.sleep(at)
        kill_group(p)
        stop.set()
        w.join()
        on_disk = {n: read_record(open(os.path.join(folder, n), "rb").read()) for n in os.listdir(folder) if n.endswith(".pso")}
        report = f"{WORK}/kills-restart.json"
        code, out, took = runner.run(["--headless", "--scene", "MainMenu", "--frames", "5", "--data-dir", folder, "--report", report])
        problems = []
        if code != 0:
            problems.append(f"restart exit {code}")
        if torn:
            problems.append(f"a torn file during the run: {sorted(set(torn))}")
        if any(v is None for v in on_disk.values()):
            problems.append("a save file left unreadable by the kill")
        if "could not be read" in out:
            problems.append("the restart found an unreadable file")
        balance = json.load(open(report))["progress"]["balance"] if os.path.exists(report) else None
        want = (on_disk.get("Progress_CashCollected.pso") or {"value": 0})["value"]
        if balance != want:
            problems.append(f"restart loaded {balance} coins, the last save held {want}")
        if seen and want != seen[-1] and want not in seen:
            pass  # a save newer than the watcher's last look: newer, never older
        elif seen and want != seen[-1]:
            problems.append(f"the file went back to an older balance ({want}, after {seen[-1]})")
        failures += bool(problems)
        print(f"{'ok  ' if not problems else 'FAIL'} kill {i + 1:2} at {at:4.2f} s: balances saved {seen} -> restart {balance}  {'; '.join(problems)}", flush=True)
    print(f"{args.count} kills, {failures} failed")
    return failures


# ---------------------------------------------------------------- two copies

def copies(args):
    runner = Runner(None)
    folder = f"{WORK}/copies"
    shutil.rmtree(folder, ignore_errors=True)
    os.makedirs(folder)
    failures = 0
    session = ["--headless", "--seconds", "60", "--data-dir", folder, "--input", "docs/sessions/full-session.json"]

    def balance():
        r = read_record(open(os.path.join(folder, "Progress_CashCollected.pso"), "rb").read())
        return r["value"]

    def check(what, ok, detail=""):
        nonlocal failures
        failures += not ok
        print(f"{'ok  ' if ok else 'FAIL'} {what} {detail}", flush=True)

    # the first copy holds the folder; the second starts while it runs, plays, and writes nothing
    a = runner.start(session + ["--report", f"{WORK}/copy-a.json"])
    time.sleep(0.5)
    b = runner.start(session + ["--report", f"{WORK}/copy-b.json"])
    out_b = b.communicate()[0]
    out_a = a.communicate()[0]
    ra, rb = json.load(open(f"{WORK}/copy-a.json")), json.load(open(f"{WORK}/copy-b.json"))
    check("the second copy says the folder is in use", "Another copy of the game is using the data folder" in out_b)
    check("the first copy says nothing of it", "Another copy" not in out_a)
    earned_b = rb["progress"]["balance"]
    check("what the second copy earned is named as not saved, and the folder holds the first copy's balance",
          balance() == ra["progress"]["balance"] and "is not saved" in out_b,
          f"(folder {balance()}, first copy {ra['progress']['balance']}, second copy {earned_b} unsaved)")

    # a copy killed while it holds the folder leaves nothing that blocks the next
    a = runner.start(session)
    time.sleep(1.5)
    kill_group(a)
    code, out, took = runner.run(["--headless", "--scene", "MainMenu", "--frames", "5", "--data-dir", folder])
    check("after a crash the next copy holds the folder at once", code == 0 and "Another copy" not in out and took < START_LIMIT_S,
          f"({took:.1f} s)")
    print(f"{failures} failed")
    return failures


# ---------------------------------------------------------------- the command line

def cli(args):
    runner = Runner(args.user)
    if args.user:
        ensure_user(args.user)
    d = f"{WORK}/cli"
    shutil.rmtree(d, ignore_errors=True)
    os.makedirs(f"{d}/data")
    os.makedirs(f"{d}/locked")  # stays root's, so an ordinary user cannot write in it
    os.makedirs(f"{d}/mine")
    write(d, "script.json", b'[{"t": 0, "key": "W", "down": true}]')
    write(f"{d}/data", "Progress_CashCollected.pso", record('{"value":214}'))
    with open(f"{d}/huge.json", "wb") as f:
        f.truncate((128 << 20) + 1)
    write(d, "disorder.json", b'{"events": [], "frameTimes": [0.0166, 0.0166], "checkpoints": [{"frame": 2, "at": []}, {"frame": 1, "at": []}]}')
    runner.own(f"{d}/data")
    runner.own(f"{d}/mine")
    for name in ("script.json", "huge.json", "disorder.json"):
        runner.own(f"{d}/{name}")
    base = ["--headless", "--frames", "5", "--data-dir", f"{d}/data"]
    cases = [
        ("--report names the --input file", base + ["--input", f"{d}/script.json", "--report", f"{d}/script.json"]),
        ("--record names the --input file", base + ["--input", f"{d}/script.json", "--record", f"{d}/script.json"]),
        ("--record names the --report file", base + ["--report", f"{d}/mine/out.json", "--record", f"{d}/mine/out.json"]),
        ("--report names a save", base + ["--report", f"{d}/data/Progress_CashCollected.pso"]),
        ("--report into a folder that cannot be written", base + ["--report", f"{d}/locked/r.json"]),
        ("--record into a folder that cannot be written", base + ["--record", f"{d}/locked/sub/s.json"]),
        ("--shots into a folder that cannot be written", ["--frames", "5", "--data-dir", f"{d}/data", "--shots", f"{d}/locked/shots"]),
        ("--size 99999x99999", base + ["--size", "99999x99999"]),
        ("--scene missing its value", base + ["--scene", "--offline"]),
        ("--report missing its value", base + ["--report"]),
        ("--input /dev/zero", base + ["--input", "/dev/zero"]),
        ("--input over 128 MiB", base + ["--input", f"{d}/huge.json"]),
        ("--replay over 128 MiB", base + ["--replay", f"{d}/huge.json"]),
        ("--replay with checkpoints out of order", base + ["--replay", f"{d}/disorder.json"]),
    ]
    failures = 0
    for label, argv in cases:
        before = snapshot_tree(d)
        code, out, took = runner.run(argv, timeout=30)
        errors = [l for l in out.splitlines() if l.startswith("Error:")]
        problems = []
        if code != 2:
            problems.append(f"exit {code}")
        if len(errors) != 1:
            problems.append(f"{len(errors)} Error: lines")
        if snapshot_tree(d) != before:
            problems.append("something was written")
        failures += bool(problems)
        first = errors[0] if errors else out.strip().splitlines()[:1]
        print(f"{'ok  ' if not problems else 'FAIL'} {label:48} {took:4.1f} s  {'; '.join(problems)}  {first}", flush=True)
    print(f"{len(cases)} cases, {failures} failed")
    return failures


def snapshot_tree(root):
    out = []
    for base, dirs, files in os.walk(root):
        dirs.sort()
        for n in sorted(dirs + files):
            p = os.path.join(base, n)
            st = os.lstat(p)
            out.append((p, st.st_size, st.st_mtime_ns, st.st_mode))
    return out


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("what", choices=["matrix", "kills", "copies", "cli"])
    ap.add_argument("--user", help="run the game as this ordinary user (made if missing)")
    ap.add_argument("--count", type=int, default=30)
    ap.add_argument("--seed", type=int, default=21)
    args = ap.parse_args()
    if not os.path.exists(GAME):
        sys.exit(f"Error: build the game first: {GAME} is missing")
    sys.exit(min(255, {"matrix": matrix, "kills": kills, "copies": copies, "cli": cli}[args.what](args)))


if __name__ == "__main__":
    main()
