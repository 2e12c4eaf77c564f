#!/usr/bin/python3
"""
A test FTP server on 127.0.0.1 for the expansion-file download tests.
  ftp_server.py FOLDER USER PASSWORD [BYTES_PER_SECOND]
Serves FOLDER read-only to USER/PASSWORD and to anonymous logins, on a free port. Prints
"PORT <n>" first, then one line per command it gets ("CMD <name> <argument>", the PASS argument
left out), flushed at once. BYTES_PER_SECOND, when above 0, throttles downloads. It stops when
killed, or by itself after 120 s.
"""
import sys, threading, os

try:
    from pyftpdlib.authorizers import DummyAuthorizer
    from pyftpdlib.handlers import FTPHandler, ThrottledDTPHandler
    from pyftpdlib.servers import FTPServer
except ImportError:
    print("MISSING python3-pyftpdlib is not installed (apt-get install python3-pyftpdlib)", flush=True)
    sys.exit(3)

folder, user, password = sys.argv[1], sys.argv[2], sys.argv[3]
rate = int(sys.argv[4]) if len(sys.argv) > 4 else 0

authorizer = DummyAuthorizer()
authorizer.add_user(user, password, folder, perm="elr")
authorizer.add_anonymous(folder, perm="elr")

class LoggingHandler(FTPHandler):
    def pre_process_command(self, line, cmd, arg):
        shown = "" if cmd == "PASS" else (arg or "")
        print("CMD " + cmd + " " + shown, flush=True)
        return super().pre_process_command(line, cmd, arg)

LoggingHandler.authorizer = authorizer
LoggingHandler.passive_ports = None
if rate > 0:
    dtp = ThrottledDTPHandler
    dtp.read_limit = rate
    dtp.write_limit = rate
    LoggingHandler.dtp_handler = dtp

import logging
logging.disable(logging.CRITICAL)
server = FTPServer(("127.0.0.1", 0), LoggingHandler)
print("PORT %d" % server.address[1], flush=True)
threading.Timer(120, lambda: os._exit(0)).start()
server.serve_forever()
