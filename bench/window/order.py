#!/usr/bin/env python3
"""Writes app/native-order.txt: the native program's methods that run from start to the home
screen, which the native build lays out first, so the pages a player at home has touched are few.

    bench/window/order.py [--seconds 100]

Needs valgrind, xvfb-run and binutils. Two steps:
1. The game (native, with its symbols) runs to the home screen under valgrind's callgrind, which
   names every function that ran: once as a new player, once as one back after a Time level (its
   save, settings and history read); the managed ones are listed in the order of the program as it was.
2. That order is built, and the game runs to the home screen again natively, three times each; the
   methods on the code pages it touched that are still outside the front (valgrind's machine takes
   other paths here and there) are added to the list.
Takes a few minutes. The list is a hint: a method it does not name (new code) is laid out after
those it does, and a name it holds that no longer exists is ignored.
"""
import argparse, os, re, shutil, struct, subprocess, sys, tempfile, time

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
ORDER = os.path.join(ROOT, "app", "native-order.txt")
GAME_ARGS = ["--mute", "--window", "540x960"]
HEADER = "# Written by bench/window/order.py: the methods that run from start to home, laid out first.\n"


def publish(out, order=None):
    """The native program (its symbols in numbra.dbg beside it)."""
    # An explicit empty order lays the program out as the compiler would.
    props = ["-p:PublishAot=true", f"-p:IlcOrderFile={order or ''}"]
    subprocess.run(["dotnet", "publish", os.path.join(ROOT, "app"), "-c", "Release", "-r", "linux-x64", *props,
                    "-o", out, "-v", "quiet", "-nologo"], check=True, stdout=subprocess.DEVNULL)
    return os.path.join(out, "numbra")


def sections(binary):
    found = {}
    for line in subprocess.run(["readelf", "-SW", binary], capture_output=True, text=True, check=True).stdout.splitlines():
        m = re.search(r"\]\s+(\S+)\s+\S+\s+([0-9a-f]+)\s+[0-9a-f]+\s+([0-9a-f]+)", line)
        if m:
            found[m.group(1)] = (int(m.group(2), 16), int(m.group(3), 16))
    return found


def managed_functions(symbols_file, binary):
    """(address, size, name) of every managed method, by address."""
    secs = sections(binary)
    spans = [secs[s] for s in ("__managedcode", "__unbox") if s in secs]
    out = []
    for line in subprocess.run(["nm", "-S", symbols_file], capture_output=True, text=True, check=True).stdout.splitlines():
        p = line.split()
        if len(p) == 4 and p[2] in "tT":
            a = int(p[0], 16)
            if any(lo <= a < lo + size for lo, size in spans):
                out.append((a, int(p[1], 16), p[3]))
    return sorted(out)


def with_symbol_table(binary):
    # valgrind cannot read the program's DWARF: it gets the symbol table alone, through the debug link.
    table = binary + ".symtab"
    subprocess.run(["objcopy", "--strip-debug", binary + ".dbg", table], check=True)
    subprocess.run(["objcopy", "--remove-section=.gnu_debuglink", binary], check=True)
    subprocess.run(["objcopy", f"--add-gnu-debuglink={table}", binary], check=True)


def returning_player(binary, work):
    """A data folder after one Time level played to its end."""
    data = tempfile.mkdtemp(dir=work)
    subprocess.run(["xvfb-run", "-a", "-s", "-screen 0 1280x1400x24", binary, "--data-dir", data, *GAME_ARGS,
                    "--play", "time", "--quit-after", "40"], check=True, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    return data


def ran_under_callgrind(binary, data, seconds, work):
    profile = os.path.join(work, "callgrind.out")
    subprocess.run(["xvfb-run", "-a", "-s", "-screen 0 1280x1400x24", "valgrind", "--tool=callgrind", "--dump-instr=no",
                    f"--callgrind-out-file={profile}", binary, "--data-dir", data, *GAME_ARGS, "--quit-after", str(seconds)],
                   check=True, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    names = set()
    with open(profile, errors="replace") as f:
        for line in f:
            m = re.match(r"c?fn=\(\d+\) (.*)", line)
            if m:
                names.add(m.group(1).strip())
    return names


def touched_code_pages(binary, data, work):
    """Indexes (file offset / 4096) of the code pages the game at home has touched."""
    # A copy written page by page keeps the page cache in small pieces, so what is mapped is
    # what was touched (give or take the kernel's fault-around), not whole large folios.
    copy_dir = tempfile.mkdtemp(dir=work)
    for name in os.listdir(os.path.dirname(binary)):
        src = os.path.join(os.path.dirname(binary), name)
        if name != "numbra":
            (shutil.copytree if os.path.isdir(src) else shutil.copy)(src, os.path.join(copy_dir, name))
    copy = os.path.join(copy_dir, "numbra")
    with open(binary, "rb") as src, open(copy, "wb", buffering=0) as dst:
        while chunk := src.read(4096):
            dst.write(chunk)
    os.chmod(copy, 0o755)
    probe = os.path.join(work, "pages.txt")
    script = f"""
import os, struct, subprocess, sys, time
p = subprocess.Popen([{copy!r}, "--data-dir", {data!r}, *{GAME_ARGS!r}, "--quit-after", "12"],
                     stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
time.sleep(8)
pages = []
with open(f"/proc/{{p.pid}}/maps") as maps, open(f"/proc/{{p.pid}}/pagemap", "rb") as pm:
    for line in maps:
        f = line.split()
        if len(f) >= 6 and f[5] == {copy!r} and "x" in f[1]:
            lo, hi = (int(x, 16) for x in f[0].split("-"))
            off = int(f[2], 16) // 4096
            pm.seek(lo // 4096 * 8)
            raw = pm.read((hi - lo) // 4096 * 8)
            pages += [off + i for i in range(len(raw) // 8) if struct.unpack_from("<Q", raw, i * 8)[0] >> 63]
p.terminate(); p.wait()
open({probe!r}, "w").write(" ".join(map(str, pages)))
"""
    subprocess.run(["xvfb-run", "-a", "-s", "-screen 0 1280x1400x24", sys.executable, "-c", script], check=True)
    return set(int(x) for x in open(probe).read().split())


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--seconds", type=int, default=100, help="how long the game runs under valgrind (it is slow there)")
    a = ap.parse_args()
    work = tempfile.mkdtemp(prefix="numbra-order-")
    try:
        # 1. What runs, by name (valgrind reads the symbol table, not the program's DWARF).
        binary = publish(os.path.join(work, "plain"))
        functions = managed_functions(binary + ".dbg", binary)
        back = returning_player(binary, work)
        with_symbol_table(binary)
        ran = ran_under_callgrind(binary, tempfile.mkdtemp(dir=work), a.seconds, work)
        ran |= ran_under_callgrind(binary, back, a.seconds, work)
        # A runtime export has two names at one address (RhNewObject and its mangled name); the
        # compiler orders by the mangled one, which valgrind may not be the one to show.
        ran_at = {a for a, _, name in functions if name in ran}
        order = [name for a, _, name in functions if a in ran_at]
        print(f"{len(order)} managed methods ran under valgrind", file=sys.stderr)
        first = os.path.join(work, "first.txt")
        with open(first, "w") as f:
            f.write(HEADER + "".join(n + "\n" for n in order))

        # 2. What the real machine touched outside that front.
        ordered = publish(os.path.join(work, "ordered"), order=first)
        laid = managed_functions(ordered + ".dbg", ordered)
        listed = set(order)
        front = max(a + s for a, s, n in laid if n in listed)
        # Three starts of each: work on other threads (a child's output read as it comes or at
        # once) takes one path or another from start to start.
        pages = set()
        for _ in range(3):
            pages |= touched_code_pages(ordered, tempfile.mkdtemp(dir=work), work) | touched_code_pages(ordered, back, work)
        more = [n for a, s, n in laid if a >= front and n not in listed and (a // 4096) in pages]
        print(f"{len(more)} more on the pages touched natively", file=sys.stderr)
        with open(ORDER, "w") as f:
            f.write(HEADER + "".join(n + "\n" for n in order + more))
        print(f"wrote {ORDER}", file=sys.stderr)
    finally:
        shutil.rmtree(work, ignore_errors=True)


if __name__ == "__main__":
    main()
