#!/usr/bin/env python3
"""Reliability campaign: seeded headless matches on every body, every data-folder file damaged in turn,
concurrent starts on a fresh cache, SIGKILL during saves, and the hostile cases (full device, a second
game on one folder, impossible flags). Prints one table: case, result, nothing lost?

    python3 bench/reliability.py [--matches N] [--seconds S] [--kills K] [--races R] [--jobs J]
"""

import argparse
import concurrent.futures as futures
import filecmp
import json
import os
import random
import shutil
import signal
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
DESKTOP = os.path.join(ROOT, "src", "PlanetTurf.Desktop", "bin", "Release", "net10.0", "PlanetTurf.Desktop.dll")
BAKER = os.path.join(ROOT, "src", "PlanetTurf.Baker", "bin", "Release", "net10.0", "PlanetTurf.Baker.dll")
DATAS = os.path.join("PlanetCache", "Resources", "PlanetDatas")
GOOD_PREFS = {"Stars": {"int": 120}, "Volume": {"float": 0.5}, "Name": {"string": "Zoe"}}

RACE_BODIES = ["Map_Cube", "Map_Croissant", "mapDuck", "Map_Diamond"]

rows = []


def row(case, result, nothing_lost):
    rows.append((case, result, "yes" if nothing_lost else "NO"))
    print(f"  {case}: {result}", file=sys.stderr, flush=True)


def env_for(scratch, **extra):
    env = dict(os.environ)
    env["XDG_CACHE_HOME"] = os.path.join(scratch, "cache")
    env["XDG_DATA_HOME"] = os.path.join(scratch, "home-data")
    env.pop("DISPLAY", None)
    env.update(extra)
    return env


def game(args, env, timeout=600):
    try:
        p = subprocess.run(["dotnet", DESKTOP, *args], env=env, capture_output=True, text=True, timeout=timeout)
    except subprocess.TimeoutExpired:
        return "timeout", "", f"still running after {timeout} s"
    return p.returncode, p.stdout, p.stderr


def crashed(code, err):
    return code not in (0, 2, 3, 4, 5) or "Unhandled exception" in err


def cache_dir(env):
    cache = os.path.join(env["XDG_CACHE_HOME"], "planet-turf", DATAS)
    # builds that kept a headless run's cache in the player's data folder
    return cache if os.path.isdir(cache) else os.path.join(env["XDG_DATA_HOME"], "planet-turf", DATAS)


def same_file(a, b):
    return os.path.isfile(b) and filecmp.cmp(a, b, shallow=False)


def same_as_reference(cache, reference, required):
    """Every data file in the cache (not hashes, locks or temp files) is byte for byte the reference's, and the
    required bodies are there: bodies are baked when first played, so the others may be absent."""
    if not os.path.isdir(cache):
        return False
    names = set(f for f in os.listdir(cache) if f.endswith(".txt")) | {b + ".txt" for b in required}
    return all(same_file(os.path.join(reference, n), os.path.join(cache, n)) for n in names)


def matches(scratch, reference, n, seconds, jobs):
    bodies = sorted(f[:-4] for f in os.listdir(reference) if f.endswith(".txt"))
    env = env_for(scratch)
    # warm the shared cache once so the matches do not all bake together
    game(["--headless", "--seed", "1", "--planet", bodies[0], "--seconds", "1"], env)

    def one(i):
        body = bodies[i % len(bodies)]
        code, out, err = game(["--headless", "--seed", str(1000 + i), "--planet", body, "--seconds", str(seconds)], env)
        try:
            return body, code, err, json.loads(out.strip().splitlines()[-1])
        except (ValueError, IndexError):
            return body, code, err, None

    with futures.ThreadPoolExecutor(jobs) as pool:
        results = list(pool.map(one, range(n)))

    crashes = sum(1 for _, code, err, s in results if crashed(code, err) or s is None)
    summaries = [s for _, _, _, s in results if s]
    violations = sum(s["validatorViolations"] for s in summaries)
    errors = sum(s["errors"] for s in summaries)
    unknown = sum(v for s in summaries for k, v in s["deathsByCause"].items() if "unknown" in k)
    deaths = sum(v for s in summaries for v in s["deathsByCause"].values())
    wrong_planet = sum(1 for body, _, _, s in results if s and s["planet"] != body)
    respawns = sum(s.get("offSurfaceRespawns", 0) for s in summaries)
    sim = sum(s["simulatedSeconds"] for s in summaries)
    row(f"{n} seeded matches on {len(bodies)} bodies ({seconds:g} s, validator on)",
        f"{crashes} crashes, {violations} violations, {errors} errors, {unknown} of {deaths} deaths without a cause, "
        f"{wrong_planet} summaries naming another body, {respawns} off-surface respawns, {sim:.0f} s played",
        crashes == 0)


def race(scratch, reference, trials, procs):
    damaged = 0
    crashes = 0
    for t in range(trials):
        env = env_for(os.path.join(scratch, f"race{t}"))
        # each process bakes a different body into the shared cache at once
        ps = [subprocess.Popen(["dotnet", DESKTOP, "--headless", "--seed", str(p), "--planet", RACE_BODIES[p % len(RACE_BODIES)], "--seconds", "1"],
                               env=env, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, text=True) for p in range(procs)]
        for p in ps:
            _, err = p.communicate(timeout=600)
            crashes += crashed(p.returncode, err)
        cache = cache_dir(env)
        played = RACE_BODIES[:procs]
        # bodies are baked when first played: a body nobody played is absent, not damaged; the played one must be there
        damaged += sum(1 for f in os.listdir(reference)
                       if (f[:-4] in played or os.path.exists(os.path.join(cache, f)))
                       and not same_file(os.path.join(reference, f), os.path.join(cache, f)))
    row(f"{trials} concurrent starts of {procs} processes on a fresh cache", f"{crashes} crashes, {damaged} damaged data files", damaged == 0 and crashes == 0)


def damage_prefs(scratch):
    good = json.dumps(GOOD_PREFS).encode()
    cases = {
        "truncated": good[: len(good) * 2 // 3],
        "garbage": b"\x00\xff not json",
        "empty": b"",
        "repeated key": b'{"Stars": {"int": 3}, ' + good[1:],
        "float 1e39": good[:-1] + b', "Bad": {"float": 1e39}}',
        "invalid UTF-8": good[:-1] + b', "Bad": {"string": "Zo\xc3\x28"}}',
        "one bad entry": good[:-1] + b', "Bad": {"int": "seven"}}',
    }
    for what, content in cases.items():
        data = os.path.join(scratch, "prefs-" + what.replace(" ", "-"))
        os.makedirs(data)
        path = os.path.join(data, "preferences.json")
        with open(path, "wb") as f:
            f.write(content)
        code, _, err = game(["--headless", "--data-dir", data, "--scene", "Start", "--frames", "20"], env_for(scratch))
        aside = [f for f in os.listdir(data) if f.startswith("preferences.json.corrupt-")]
        kept_original = bool(aside) and open(os.path.join(data, aside[0]), "rb").read() == content
        try:
            now = json.load(open(path, encoding="utf-8"))
        except (OSError, ValueError):
            now = {}
        # every entry that was readable in the damaged file is still there
        readable = {k: v for k, v in GOOD_PREFS.items() if json.dumps({k: v})[1:-1].encode() in content}
        salvaged = all(now.get(k) == v for k, v in readable.items())
        row(f"preferences: {what}", f"exit {code}, original kept aside: {kept_original}, {len(readable)} readable entries kept: {salvaged}",
            not crashed(code, err) and kept_original and salvaged)


def damage_planet(scratch, reference):
    env = env_for(os.path.join(scratch, "planet"))
    # bodies are baked when first played: the swap case needs a second body's data
    for body in ("Map_Diamond", "Map_Cube"):
        game(["--headless", "--seed", "1", "--planet", body, "--seconds", "1"], env)
    cache = cache_dir(env)
    target = os.path.join(cache, "Map_Diamond.txt")

    def corrupt(what):
        # each case starts from the good file, whatever the case before left
        data = open(os.path.join(reference, "Map_Diamond.txt"), "rb").read()
        open(target, "wb").write(data)
        if what == "truncated":
            data = data[: len(data) // 2]
        elif what == "empty":
            data = b""
        elif what == "one byte changed":
            i = data.index(b"1", len(data) // 2)
            data = data[:i] + b"7" + data[i + 1:]
        elif what == "another body's data":
            data = open(os.path.join(cache, "Map_Cube.txt"), "rb").read()
        if what == "hash file deleted":
            os.remove(target + ".bake")
        elif what == "data file deleted":
            os.remove(target)
        else:
            open(target, "wb").write(data)

    for what in ["truncated", "empty", "one byte changed", "another body's data", "hash file deleted", "data file deleted"]:
        corrupt(what)
        code, out, err = game(["--headless", "--seed", "7", "--planet", "Map_Diamond", "--seconds", "5"], env)
        try:
            summary = json.loads(out.strip().splitlines()[-1])
        except (ValueError, IndexError):
            summary = {}
        whole = same_file(os.path.join(reference, "Map_Diamond.txt"), target)
        row(f"planet data: {what}", f"exit {code}, played {summary.get('planet', '?')}, errors {summary.get('errors', '?')}, re-baked whole: {whole}",
            not crashed(code, err) and whole and summary.get("planet") == "Map_Diamond")


def kills(scratch, reference, k):
    lost = 0
    broken = 0
    crashes = 0
    rng = random.Random(42)
    for t in range(k):
        data = os.path.join(scratch, f"kill{t}")
        os.makedirs(data)
        # a bad entry beside the good ones: the start salvages the file and saves the salvaged copy
        with open(os.path.join(data, "preferences.json"), "w", encoding="utf-8") as f:
            f.write(json.dumps(GOOD_PREFS)[:-1] + ', "Bad": {"int": "seven"}}')
        env = env_for(os.path.join(scratch, f"killenv{t}"))
        # even trials kill a first start while it bakes the cache, odd ones around the save of the preferences
        if t % 2 == 0:
            args = ["--headless", "--data-dir", data, "--seed", str(t), "--planet", "Map_Cube", "--seconds", "3"]
            wait = rng.uniform(0.1, 1.5)
        else:
            args = ["--headless", "--data-dir", data, "--scene", "Start", "--frames", "30"]
            wait = rng.uniform(0.05, 0.5)
        p = subprocess.Popen(["dotnet", DESKTOP, *args], env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        time.sleep(wait)
        p.send_signal(signal.SIGKILL)
        p.wait()
        code, _, err = game(args, env)
        crashes += crashed(code, err)
        try:
            now = json.load(open(os.path.join(data, "preferences.json"), encoding="utf-8"))
            lost += any(now.get(key) != v for key, v in GOOD_PREFS.items())
        except (OSError, ValueError):
            lost += 1
        if t % 2 == 0 and not same_as_reference(os.path.join(data, DATAS), reference, ["Map_Cube"]):
            broken += 1
    row(f"{k} SIGKILL trials during bake and save", f"{crashes} crashes after restart, {lost} lost preference files, {broken} damaged caches",
        lost == 0 and broken == 0 and crashes == 0)


def hostile(scratch):
    env = env_for(scratch)

    # log and analytics on a full device
    data = os.path.join(scratch, "full")
    os.makedirs(data)
    for name in ["planet-turf.log", "analytics.jsonl"]:
        os.symlink("/dev/full", os.path.join(data, name))
    code, out, err = game(["--headless", "--data-dir", data, "--seed", "3", "--planet", "Map_Cube", "--seconds", "10"], env)
    row("log and analytics files on a full device", f"exit {code}, summary printed: {out.strip().startswith('{')}", not crashed(code, err) and code == 0)

    # a second game on one data folder
    data = os.path.join(scratch, "two")
    first = subprocess.Popen(["dotnet", DESKTOP, "--headless", "--data-dir", data, "--scene", "Start", "--frames", "100000000"],
                             env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    time.sleep(2.5)
    code, _, err = game(["--headless", "--data-dir", data, "--scene", "Start", "--frames", "10"], env)
    first.send_signal(signal.SIGTERM)
    first.wait()
    message = err.strip().splitlines()[0].split(" with the data folder")[0] if err.strip() else "(no message)"
    row("a second game on one data folder", f"exit {code}: {message}", code == 5)

    # flags that used to crash or never end
    code, _, err = game(["--screenshot", "/dev/null/sub/shot.png"], env, timeout=60)
    row("--screenshot into a folder that cannot exist", f"exit {code}, {len(err.strip().splitlines())} line(s) of message", code == 2 and len(err.strip().splitlines()) == 1)
    code, _, err = game(["--headless", "--seconds", "1e30"], env, timeout=20)
    row("--seconds 1e30", f"exit {code}" + (" at once" if code == 2 else ""), code == 2)

    # no planet data at all (a cache that cannot be written): a clear message, never a match on empty data
    code, out, err = game(["--headless", "--seed", "2", "--planet", "Map_Cube", "--seconds", "2"], env_for(scratch, XDG_CACHE_HOME="/dev/null/cache"))
    lines = err.strip().splitlines()
    row("planet cache that cannot be written", f"exit {code}, {len(lines)} line(s): {lines[0][:60] + '...' if lines else '(none)'}", code == 1 and len(lines) == 1)

    # a headless run without --data-dir leaves the player's damaged preferences where they are
    env = env_for(os.path.join(scratch, "player"))
    home = os.path.join(env["XDG_DATA_HOME"], "planet-turf")
    os.makedirs(home, exist_ok=True)
    path = os.path.join(home, "preferences.json")
    open(path, "wb").write(b"{ damaged")
    code, _, err = game(["--headless", "--seed", "2", "--planet", "Map_Cube", "--seconds", "2"], env)
    untouched = os.path.isfile(path) and open(path, "rb").read() == b"{ damaged" and os.listdir(home) == ["preferences.json"]
    row("headless run beside the player's damaged preferences", f"exit {code}, player's folder untouched: {untouched}", untouched and not crashed(code, err))


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--matches", type=int, default=56)
    parser.add_argument("--seconds", type=float, default=60)
    parser.add_argument("--kills", type=int, default=20)
    parser.add_argument("--races", type=int, default=5)
    parser.add_argument("--procs", type=int, default=4)
    parser.add_argument("--jobs", type=int, default=max(1, (os.cpu_count() or 2) // 2))
    parser.add_argument("--no-build", action="store_true")
    parser.add_argument("--desktop", help="the game's built PlanetTurf.Desktop.dll (default: this checkout's Release build)")
    parser.add_argument("--only", help="run only these parts, comma-separated: race,matches,planet,prefs,kills,hostile")
    a = parser.parse_args()
    global DESKTOP
    DESKTOP = a.desktop or DESKTOP
    parts = set((a.only or "race,matches,planet,prefs,kills,hostile").split(","))

    if not a.no_build:
        subprocess.run(["dotnet", "build", os.path.join(ROOT, "PlanetTurf.slnx"), "-c", "Release", "--nologo", "-v", "quiet"], check=True)
    started = time.time()
    scratch = tempfile.mkdtemp(prefix="planet-turf-reliability-")
    try:
        ref = os.path.join(scratch, "reference")
        subprocess.run(["dotnet", BAKER, "--out", ref], check=True, stdout=subprocess.DEVNULL)
        reference = os.path.join(ref, "Resources", "PlanetDatas")
        if "race" in parts:
            race(scratch, reference, a.races, a.procs)
        if "matches" in parts:
            matches(scratch, reference, a.matches, a.seconds, a.jobs)
        if "planet" in parts:
            damage_planet(scratch, reference)
        if "prefs" in parts:
            damage_prefs(scratch)
        if "kills" in parts:
            kills(scratch, reference, a.kills)
        if "hostile" in parts:
            hostile(scratch)
    finally:
        shutil.rmtree(scratch, ignore_errors=True)

    width = max(len(r[0]) for r in rows)
    rwidth = max(len(r[1]) for r in rows)
    print(f"| {'case':<{width}} | {'result':<{rwidth}} | nothing lost? |")
    print(f"|{'-' * (width + 2)}|{'-' * (rwidth + 2)}|---------------|")
    for case, result, ok in rows:
        print(f"| {case:<{width}} | {result:<{rwidth}} | {ok:<13} |")
    print(f"\n{len(rows)} cases in {time.time() - started:.0f} s; {sum(1 for r in rows if r[2] != 'yes')} failed")
    return 0 if all(r[2] == "yes" for r in rows) else 1


if __name__ == "__main__":
    sys.exit(main())
