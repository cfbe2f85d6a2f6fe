#!/usr/bin/env python3
"""Serves a folder as the level creator's test web server (setting [creator] server).

    python3 tools/creator_server.py FOLDER [--port P]

The folder holds Test-Levels/TOLV/tolv.csv, the pictures under Test-Levels/TOLV/TOLVIMAGES/<level>_<Word>/,
and the sound tool's Test-Sounds/Tolvane/AudioDetails.xml with its WAV files. A GET of a folder answers with
a listing in which every file is a quoted link. Prints "serving http://127.0.0.1:PORT" when ready and logs
each request on stderr ("GET /path").
"""
import argparse
import functools
import sys
import time
from http.server import SimpleHTTPRequestHandler, ThreadingHTTPServer


class Handler(SimpleHTTPRequestHandler):
    def log_request(self, code="-", size="-"):
        print(f"{time.monotonic():.3f} {self.command} {self.path}", file=sys.stderr, flush=True)

    def log_error(self, fmt, *args):
        # an error answer is logged once, by log_request
        pass


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("folder")
    ap.add_argument("--port", type=int, default=0)
    args = ap.parse_args()
    server = ThreadingHTTPServer(("127.0.0.1", args.port), functools.partial(Handler, directory=args.folder))
    print(f"serving http://127.0.0.1:{server.server_address[1]}", flush=True)
    try:
        server.serve_forever()
    except KeyboardInterrupt:
        pass


if __name__ == "__main__":
    main()
