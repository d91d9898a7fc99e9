#!/usr/bin/env python3
"""Opens N idle TCP connections to a leaderboard server on this machine (from many loopback
addresses, or all from 127.0.0.1), checks after 2 s how many the server still holds, then times a
normal client's request. Usage: idle-connections.py PORT N [SERVER-PID] [many|one]"""
import socket, sys, time, urllib.request, resource
port, n = int(sys.argv[1]), int(sys.argv[2])
pid = sys.argv[3] if len(sys.argv) > 3 else None
spread = (sys.argv[4] if len(sys.argv) > 4 else "many") == "many"
resource.setrlimit(resource.RLIMIT_NOFILE, (65536, 65536)) if resource.getrlimit(resource.RLIMIT_NOFILE)[1] >= 65536 else None
socks, failed = [], 0
t0 = time.time()
for i in range(n):
    s = socket.socket()
    try:
        if spread: s.bind((f"127.{1 + i // 60000}.{(i // 250) % 250}.{2 + i % 250}", 0))
        s.settimeout(5)
        s.connect(("127.0.0.1", port))
        socks.append(s)
    except OSError:
        failed += 1
        s.close()
opened = time.time() - t0
time.sleep(2)
def rss():
    if not pid: return "?"
    for line in open(f"/proc/{pid}/status"):
        if line.startswith("VmRSS"): return line.split()[1] + " kB"
alive = 0
for s in socks:
    s.setblocking(False)
    try:
        d = s.recv(1)
        if d == b"": pass
        else: alive += 1
    except BlockingIOError: alive += 1
    except OSError: pass
t1 = time.time()
body = urllib.request.urlopen(f"http://127.0.0.1:{port}/v1/health", timeout=10).read()
took = (time.time() - t1) * 1000
print(f"{n} connections opened in {opened:.1f} s ({failed} failed to connect); still open after 2 s: {alive}; server RSS {rss()}")
print(f"normal client: {body.decode()} in {took:.1f} ms")
for s in socks: s.close()
