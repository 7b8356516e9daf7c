#!/usr/bin/env python3
"""A scripted session on the play screen that plays as a player would for a while (pads, the
looper, music with the effects panel open, recordings over the music) while the app watches
the runtime's GC events; prints the app's GC summary at the end.

    scripts/gc-session.py APP [minutes]

A first short run with the live widget map finds where the controls are (dialogs included);
the measured run goes without it, so the map's own writing does not count."""
import json, os, random, subprocess, sys, tempfile, time

app = sys.argv[1]
minutes = float(sys.argv[2]) if len(sys.argv) > 2 else 10
work = tempfile.mkdtemp(prefix="paddeck-gc-")
display = ":%d" % (260 + random.randrange(30))
env = dict(os.environ, PULSE_SERVER="unix:%s/pulse-native" % work, PULSE_RUNTIME_PATH=work + "/pulse-run",
           XDG_RUNTIME_DIR=work, HOME=work, DISPLAY=display, SDL_AUDIO_DRIVER="pulseaudio", SDL_VIDEO_DRIVER="x11")
procs = []


def spawn(args, **kw):
    p = subprocess.Popen(args, env=env, stdout=kw.get("stdout", subprocess.DEVNULL), stderr=subprocess.STDOUT)
    procs.append(p)
    return p


def wait_for(cond, what, seconds=60):
    end = time.time() + seconds
    while not cond():
        if time.time() > end:
            raise SystemExit("gc-session: %s did not happen" % what)
        time.sleep(0.1)


def xdo(*args):
    subprocess.run(["xdotool", *args], env=env, check=False, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)


def click(at):
    xdo("mousemove", str(at[0] + 5), str(at[1] + 3), "mousemove", str(at[0]), str(at[1]), "sleep", "0.05", "click", "1")


def start_app(log, extra):
    # The log lines this waits for go to the terminal only when asked.
    e = dict(env, PADDECK_START_SCENE="1", PADDECK_DATA_DIR=work + "/data", PADDECK_MUSIC_DIR=work + "/music",
             PADDECK_LOG_STDOUT="1", **extra)
    out = open(log, "w")
    p = subprocess.Popen([app], env=e, stdout=out, stderr=subprocess.STDOUT)
    procs.append(p)
    wait_for(lambda: "Loading Ad: " in open(log).read(), "the play scene", 150)
    time.sleep(2)
    return p


def choose_music(choose):
    for _ in range(20):
        click(choose)
        time.sleep(2)
        found = subprocess.run(["xdotool", "search", "--name", "audio"], env=env, capture_output=True, text=True).stdout.split()
        if found:
            break
    else:
        raise SystemExit("gc-session: the file dialog did not open")
    time.sleep(0.7)
    xdo("windowfocus", "--sync", found[0], "key", "--window", found[0], "ctrl+l")
    time.sleep(0.4)
    xdo("type", "--delay", "15", music)
    time.sleep(0.3)
    xdo("key", "Return")
    time.sleep(3)


try:
    spawn(["Xvfb", display, "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset"])
    spawn(["pulseaudio", "-n", "--daemonize=no", "--exit-idle-time=-1", "--disable-shm=yes",
           "--load=module-null-sink sink_name=pads rate=48000 format=float32le channels=2",
           "--load=module-native-protocol-unix socket=%s/pulse-native auth-anonymous=1" % work])
    wait_for(lambda: subprocess.run(["pactl", "info"], env=env, capture_output=True).returncode == 0, "PulseAudio")
    subprocess.run(["pactl", "set-default-sink", "pads"], env=env, check=True)
    music = work + "/music.wav"
    subprocess.run(["sox", "-n", "-r", "22050", "-c", "1", "-b", "16", music, "synth", "240", "sine", "220", "vol", "0.2"], check=True)

    # Where the controls are, dialogs included.
    map_path = work + "/map.json"
    first = start_app(work + "/map-run.txt", {"PADDECK_WIDGET_MAP": map_path})
    def at(name):
        for w in json.load(open(map_path)):
            if w["name"] == name:
                return (int(w["x"] + w["w"] / 2), int(w["y"] + w["h"] / 2))
        return None
    spots = {n: at(n) for n in ["PAD_%d" % i for i in range(1, 9)] + ["ROLLING", "Click", "pannelcontrol", "Do_you_want_to_recode"]}
    choose_music(spots["Click"])
    def click_until(spot, shown):
        for _ in range(10):
            click(spot)
            for _ in range(20):
                time.sleep(0.2)
                if at(shown):
                    return at(shown)
        return None
    spots["RECODE_STATE_CHACKER"] = click_until(spots["Do_you_want_to_recode"], "RECODE_STATE_CHACKER")
    if spots["RECODE_STATE_CHACKER"]:
        spots["RECODE_WITH_MUSIC_ANABLE"] = click_until(spots["RECODE_STATE_CHACKER"], "RECODE_WITH_MUSIC_ANABLE")
    first.terminate(); first.wait(10)
    missing = [k for k, v in spots.items() if v is None]
    if missing:
        names = sorted(w["name"] + ("(%s)" % w["text"] if w["text"] else "") for w in json.load(open(map_path)))
        raise SystemExit("gc-session: not on the screen: %s; shown: %s" % (", ".join(missing), " ".join(names)))

    report = work + "/gc.txt"
    run = start_app(work + "/run.txt", {"PADDECK_GC_REPORT": report})
    began = time.time()
    choose_music(spots["Click"])
    click(spots["pannelcontrol"])      # effects panel open: the spectrum runs
    rng = random.Random(7)
    pads = ["PAD_%d" % i for i in range(1, 9)]
    next_loop = began + 20
    next_record = began + 60
    next_music = began + 200            # the track lasts 240 s: choose it again before it ends
    recording = False
    loop_presses = 0
    while time.time() - began < minutes * 60:
        click(spots[rng.choice(pads)])
        time.sleep(0.15 + rng.random() * 0.3)
        now = time.time()
        if now > next_music and not recording:
            choose_music(spots["Click"]); next_music = now + 200
        if now > next_loop and loop_presses < 6:      # record, loop, overdub: three layers
            click(spots["ROLLING"]); loop_presses += 1; next_loop = now + 25
        if now > next_record:
            if not recording:
                click(spots["Do_you_want_to_recode"]); time.sleep(1)
                click(spots["RECODE_STATE_CHACKER"]); time.sleep(1)
                click(spots["RECODE_WITH_MUSIC_ANABLE"])
                next_record = now + 90
            else:
                click(spots["Do_you_want_to_recode"])   # stop: the take is written
                next_record = now + 30
            recording = not recording
    run.terminate()
    run.wait(30)
    print(open(report).read(), end="")
    print("session: %.0f s, %d loop presses; recordings: %s" % (time.time() - began, loop_presses,
          ", ".join(sorted(os.listdir(work + "/music/RECORDS"))) if os.path.isdir(work + "/music/RECORDS") else "none"))
finally:
    for p in reversed(procs):
        if p.poll() is None:
            p.kill()
    subprocess.run(["rm", "-rf", work])
