#!/usr/bin/env python3
"""A local cloud for Tolvane: moto_server (tables, object store, identity pools) and a small web API.

  up [--port P] [--web-port W] [--auth]   start everything, print the TOLVANE_CLOUD__* settings, run until Ctrl-C
  show                                    print the players' profile rows
  grant ID N                              grant N coins to the player with identity id ID (CoinsToAdd)

The web API serves api_t.php (server time), api_token.php (temporary keys that moto accepts, for the token key
md5(constant + "," + time)), GetServerTime.php and the support form.

With --auth the printed endpoint is a checking front before moto, which checks every signature: a call without a
signature is refused, except the two identity calls the real service takes unsigned (GetId and
GetCredentialsForIdentity), which the front answers itself with keys moto accepts; an object-store request whose
bucket is no bucket name (a folder inside it, "%2F") is refused as the real service refuses it. GET
/local-cloud/stats tells what the front saw.
"""
import argparse, hashlib, http.client, json, os, re, signal, socket, subprocess, sys, tempfile, threading, time, urllib.request, uuid
from datetime import datetime, timezone
from http.server import BaseHTTPRequestHandler, ThreadingHTTPServer
from urllib.parse import parse_qs

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
STATE = os.environ.get("TOLVANE_LOCAL_CLOUD_STATE") or os.path.join(tempfile.gettempdir(), "tolvane-local-cloud.json")
REGION, TEST_REGION = "us-west-2", "ap-southeast-2"
BUCKETS = {"contentBucket": "tolvane-content", "contentBucketTest": "tolvane-content-test",
           "shareBannerBucket": "tolvane-sharebanners", "spotAdBucket": "tolvane-spotads"}
# tables: name -> (hash key, range key or None, global index on FacebookId)
TABLES = {
    "Tolv_UserProfile": ("UniqueId", None, True),
    "Tolv_Constants": ("ConstantName", None, False),
    "Tolv_Purchasedetails": ("UniqueId", "Order_Id", False),
    "bw_feedbackdata": ("Unique_Id", "RegisterDate", False),
    "SupportData": ("Unique_Id", "RegisterDate", False),
    "DevicesInfo": ("AdvertiseId", None, False),
    "Personalizedata_DeleteReq_Info": ("Unique_Id", None, False),
    "LastLevelDetails": ("GameName", None, False),
}
CONSTANTS = {"IsEnableFacebook": "1", "hardtoeasy_retry_count_google": "1_30_1,31_100_2,101_500_3,501_1500_5,1501_3000_7",
             "easytohard_continue_count_google": "1_30_4,31_1000_3,1001_3000_2", "fb_login_reward": "250"}


def free_port():
    with socket.socket() as s:
        s.bind(("127.0.0.1", 0))
        return s.getsockname()[1]


def token_constant():
    value = os.environ.get("TOLVANE_CLOUD__TOKENCONSTANT")
    if value:
        return value
    with open(os.path.join(ROOT, "src", "Tolvane", "Resources", "DefaultSettings.json"), encoding="utf-8") as f:
        return json.load(f)["cloud"]["tokenConstant"]


def client(service, endpoint, region=REGION, keys=None):
    import boto3
    ak, sk = keys or ("test", "test")
    return boto3.client(service, endpoint_url=endpoint, region_name=region, aws_access_key_id=ak, aws_secret_access_key=sk)


def wait_ready(endpoint, proc):
    for _ in range(200):
        if proc.poll() is not None:
            raise SystemExit("moto_server stopped at start")
        try:
            urllib.request.urlopen(endpoint + "/moto-api/", timeout=1).read()
            return
        except OSError:
            time.sleep(0.05)
    raise SystemExit("moto_server did not answer")


def set_up(endpoint):
    """Pools, tables, buckets, constants, and an IAM user whose keys assume an all-allowing role."""
    pools = {}
    for name, region in (("live", REGION), ("test", TEST_REGION)):
        ci = client("cognito-identity", endpoint, region)
        pools[name] = ci.create_identity_pool(IdentityPoolName="tolvane_" + name, AllowUnauthenticatedIdentities=True)["IdentityPoolId"]
    db = client("dynamodb", endpoint)
    for table, (hash_key, range_key, fb_index) in TABLES.items():
        attrs = [{"AttributeName": hash_key, "AttributeType": "S"}]
        schema = [{"AttributeName": hash_key, "KeyType": "HASH"}]
        if range_key:
            attrs.append({"AttributeName": range_key, "AttributeType": "S"})
            schema.append({"AttributeName": range_key, "KeyType": "RANGE"})
        extra = {}
        if fb_index:
            attrs.append({"AttributeName": "FacebookId", "AttributeType": "S"})
            extra["GlobalSecondaryIndexes"] = [{"IndexName": "FacebookId-index", "KeySchema": [{"AttributeName": "FacebookId", "KeyType": "HASH"}],
                                                "Projection": {"ProjectionType": "ALL"}}]
        db.create_table(TableName=table, AttributeDefinitions=attrs, KeySchema=schema, BillingMode="PAY_PER_REQUEST", **extra)
    for name, value in CONSTANTS.items():
        db.put_item(TableName="Tolv_Constants", Item={"ConstantName": {"S": name}, "ConstantValue": {"S": value}})
    s3 = client("s3", endpoint)
    for bucket in BUCKETS.values():
        s3.create_bucket(Bucket=bucket, CreateBucketConfiguration={"LocationConstraint": REGION})
    iam = client("iam", endpoint)
    allow_all = json.dumps({"Version": "2012-10-17", "Statement": [{"Effect": "Allow", "Action": "*", "Resource": "*"}]})
    iam.create_user(UserName="tolvane-api")
    iam.put_user_policy(UserName="tolvane-api", PolicyName="all", PolicyDocument=allow_all)
    key = iam.create_access_key(UserName="tolvane-api")["AccessKey"]
    trust = json.dumps({"Version": "2012-10-17", "Statement": [{"Effect": "Allow", "Principal": {"AWS": "*"}, "Action": "sts:AssumeRole"}]})
    role = iam.create_role(RoleName="tolvane-client", AssumeRolePolicyDocument=trust)["Role"]["Arn"]
    iam.put_role_policy(RoleName="tolvane-client", PolicyName="all", PolicyDocument=allow_all)
    return pools, (key["AccessKeyId"], key["SecretAccessKey"]), role


def run_publishers(endpoint, env):
    """Runs the content publishers of the level and house-ad layers when they are in tools/."""
    for script in ("publish_content.py", "publish_spotads.py"):
        path = os.path.join(ROOT, "tools", script)
        if os.path.exists(path):
            print(f"local_cloud: running {script}", file=sys.stderr)
            subprocess.run([sys.executable, path, "--endpoint", endpoint], env=env, check=False)


def web_api(endpoint, api_keys, role, constant, support_log):
    class Handler(BaseHTTPRequestHandler):
        def log_message(self, *args):
            pass

        def reply(self, status, body, kind="text/plain"):
            data = body.encode("utf-8")
            self.send_response(status)
            self.send_header("Content-Type", kind)
            self.send_header("Content-Length", str(len(data)))
            self.end_headers()
            self.wfile.write(data)

        def do_GET(self):
            if self.path.endswith("/bwapi/api_t.php"):
                self.reply(200, str(int(time.time())))
            elif self.path.endswith("/fvp_api/GetServerTime.php"):
                self.reply(200, datetime.now(timezone.utc).strftime("%m/%d/%Y %H:%M:%S"))
            else:
                self.reply(404, "not found")

        def do_POST(self):
            body = self.rfile.read(int(self.headers.get("Content-Length") or 0)).decode("utf-8", "replace")
            if self.path.endswith("/bwapi/api_token.php"):
                try:
                    req = json.loads(body)
                    t = req.get("key1", "")
                    fresh = t.strip().isdigit() and abs(int(t) - time.time()) < 300
                    good = req.get("key2") == hashlib.md5((constant + "," + t).encode("utf-8")).hexdigest()
                except ValueError:
                    fresh = good = False
                if not (fresh and good and req.get("game") == "Tolv"):
                    self.reply(200, json.dumps({"error": {"status": 401}}), "application/json")
                    return
                creds = client("sts", endpoint, keys=api_keys).assume_role(RoleArn=role, RoleSessionName="tolvane")["Credentials"]
                self.reply(200, json.dumps({"AccessKeyId": creds["AccessKeyId"], "SecretKey": creds["SecretAccessKey"],
                                            "SessionToken": creds["SessionToken"]}), "application/json")
            elif self.path.endswith("/userreview.php"):
                support_log.append({k: v[0] for k, v in parse_qs(body).items()})
                self.reply(200, "OK")
            else:
                self.reply(404, "not found")

    return Handler


BUCKET_NAME = re.compile(r"^[a-z0-9][a-z0-9.-]{1,61}[a-z0-9]$")
UNSIGNED_TARGETS = ("AWSCognitoIdentityService.GetId", "AWSCognitoIdentityService.GetCredentialsForIdentity")


def checking_front(moto_port, endpoint, pools, api_keys, role):
    """The --auth endpoint: refuses unsigned calls, answers the unsigned identity calls, forwards the rest to moto."""
    stats = {"signed": 0, "refused": 0, "GetId": 0, "GetCredentialsForIdentity": 0, "reasons": []}
    lock = threading.Lock()
    pool_ids = set(pools.values())

    def count(key, reason=None):
        with lock:
            stats[key] += 1
            if reason:
                stats["reasons"] = (stats["reasons"] + [reason])[-20:]

    class Front(BaseHTTPRequestHandler):
        protocol_version = "HTTP/1.1"

        def log_message(self, *args):
            pass

        def body(self):
            if self.headers.get("Transfer-Encoding", "").lower() == "chunked":
                data = b""
                while True:
                    size = int(self.rfile.readline().split(b";")[0].strip() or b"0", 16)
                    if size == 0:
                        self.rfile.readline()
                        return data
                    data += self.rfile.read(size)
                    self.rfile.readline()
            return self.rfile.read(int(self.headers.get("Content-Length") or 0))

        def answer(self, status, data, kind="application/x-amz-json-1.1", headers=()):
            self.send_response(status)
            self.send_header("Content-Type", kind)
            for k, v in headers:
                self.send_header(k, v)
            self.send_header("Content-Length", str(len(data)))
            self.end_headers()
            if self.command != "HEAD":
                self.wfile.write(data)

        def refuse(self, status, code, message):
            count("refused", f"{self.command} {self.path[:120]}: {code}")
            if "s3" in self.scope():
                data = f"<?xml version=\"1.0\"?><Error><Code>{code}</Code><Message>{message}</Message></Error>".encode()
                self.answer(status, data, "application/xml")
            else:
                self.answer(status, json.dumps({"__type": code, "message": message}).encode())

        def scope(self):
            auth = self.headers.get("Authorization", "")
            m = re.search(r"Credential=[^/]+/[^/]+/[^/]+/([^/]+)/aws4_request", auth) or re.search(r"X-Amz-Credential=[^&]*%2F([a-z0-9-]+)%2Faws4_request", self.path)
            return m.group(1) if m else ""

        def identity(self, target, data):
            try:
                req = json.loads(data or b"{}")
            except ValueError:
                req = {}
            if target.endswith(".GetId"):
                count("GetId")
                pool = req.get("IdentityPoolId", "")
                if pool not in pool_ids:
                    self.answer(400, json.dumps({"__type": "ResourceNotFoundException", "message": "no such pool"}).encode())
                    return
                self.answer(200, json.dumps({"IdentityId": pool.split(":")[0] + ":" + str(uuid.uuid4())}).encode())
                return
            count("GetCredentialsForIdentity")
            identity_id = req.get("IdentityId", "")
            if ":" not in identity_id:
                self.answer(400, json.dumps({"__type": "InvalidParameterException", "message": "no identity"}).encode())
                return
            creds = client("sts", f"http://127.0.0.1:{moto_port}", keys=api_keys).assume_role(RoleArn=role, RoleSessionName="identity")["Credentials"]
            self.answer(200, json.dumps({"IdentityId": identity_id, "Credentials": {
                "AccessKeyId": creds["AccessKeyId"], "SecretKey": creds["SecretAccessKey"], "SessionToken": creds["SessionToken"],
                "Expiration": creds["Expiration"].timestamp()}}).encode())

        def handle_any(self):
            data = self.body()
            if self.path.startswith("/local-cloud/stats"):
                with lock:
                    self.answer(200, json.dumps(stats).encode(), "application/json")
                return
            target = self.headers.get("X-Amz-Target", "")
            signed = self.headers.get("Authorization", "").startswith("AWS4-HMAC-SHA256 ") or "X-Amz-Signature=" in self.path
            if not self.path.startswith("/moto-api"):
                if not signed and target in UNSIGNED_TARGETS:
                    self.identity(target, data)
                    return
                if not signed:
                    self.refuse(403, "MissingAuthenticationToken", "the request is not signed")
                    return
                host = self.headers.get("Host", "")
                if self.scope() == "s3" and not host.endswith("amazonaws.com"):
                    bucket = self.path.split("?")[0].lstrip("/").split("/")[0]
                    if bucket and not BUCKET_NAME.match(bucket):
                        self.refuse(400, "InvalidBucketName", "The specified bucket is not valid.")
                        return
                count("signed")
            conn = http.client.HTTPConnection("127.0.0.1", moto_port, timeout=60)
            try:
                conn.putrequest(self.command, self.path, skip_host=True, skip_accept_encoding=True)
                for k, v in self.headers.items():
                    if k.lower() not in ("transfer-encoding", "content-length", "connection"):
                        conn.putheader(k, v)
                conn.putheader("Content-Length", str(len(data)))
                conn.endheaders(data)
                r = conn.getresponse()
                out = r.read()
                self.send_response(r.status)
                for k, v in r.getheaders():
                    if k.lower() not in ("transfer-encoding", "connection", "content-length", "server", "date"):
                        self.send_header(k, v)
                length = r.getheader("Content-Length") if self.command == "HEAD" else None
                self.send_header("Content-Length", length or str(len(out)))
                self.end_headers()
                if self.command != "HEAD":
                    self.wfile.write(out)
            finally:
                conn.close()

        do_GET = do_PUT = do_POST = do_DELETE = do_HEAD = handle_any

    return Front


def up(args):
    # with --auth the front takes the given port and moto sits behind it
    port = free_port() if args.auth else (args.port or free_port())
    endpoint = f"http://127.0.0.1:{port}"
    env = dict(os.environ)
    proc = subprocess.Popen(["moto_server", "-H", "127.0.0.1", "-p", str(port)], stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, env=env)

    def stop(*_):
        proc.terminate()
        try:
            proc.wait(5)
        except subprocess.TimeoutExpired:
            proc.kill()
        try:
            os.remove(STATE)
        except OSError:
            pass
        os._exit(0)

    signal.signal(signal.SIGTERM, stop)
    signal.signal(signal.SIGINT, stop)
    try:
        wait_ready(endpoint, proc)
        pools, api_keys, role = set_up(endpoint)
        constant = token_constant()
        server = ThreadingHTTPServer(("127.0.0.1", args.web_port or 0), web_api(endpoint, api_keys, role, constant, []))
        threading.Thread(target=server.serve_forever, daemon=True).start()
        web = f"http://127.0.0.1:{server.server_address[1]}"
        settings = {"ENDPOINT": endpoint, "REGION": REGION, "TESTREGION": TEST_REGION, "LIVEIDENTITYPOOL": pools["live"],
                    "TESTIDENTITYPOOL": pools["test"], "WEBAPIHOST": web, "SERVERTIMEHOST": web}
        settings.update({k.upper(): v for k, v in BUCKETS.items()})
        run_publishers(endpoint, dict(env, **{"TOLVANE_CLOUD__" + k: v for k, v in settings.items()}))
        if args.auth:
            req = urllib.request.Request(endpoint + "/moto-api/reset-auth", data=b"0", headers={"Content-Type": "text/plain"})
            urllib.request.urlopen(req, timeout=5).read()
            front = ThreadingHTTPServer(("127.0.0.1", args.port or 0), checking_front(port, endpoint, pools, api_keys, role))
            front.daemon_threads = True
            threading.Thread(target=front.serve_forever, daemon=True).start()
            settings["ENDPOINT"] = endpoint = f"http://127.0.0.1:{front.server_address[1]}"
        with open(STATE, "w", encoding="utf-8") as f:
            json.dump({"endpoint": endpoint, "keys": api_keys}, f)
        for k, v in settings.items():
            print(f"export TOLVANE_CLOUD__{k}={v}")
        print("# local cloud ready" + (" (signatures checked)" if args.auth else "") + "; Ctrl-C stops it", flush=True)
        while proc.poll() is None:
            time.sleep(0.5)
        print("local_cloud: moto_server stopped", file=sys.stderr)
    except BaseException:
        proc.terminate()
        raise
    stop()


def state():
    try:
        with open(STATE, encoding="utf-8") as f:
            return json.load(f)
    except OSError:
        raise SystemExit("no local cloud is running (start one with: tools/local_cloud.py up)")


def show(_):
    s = state()
    db = client("dynamodb", s["endpoint"], keys=tuple(s["keys"]))
    fields = ("UniqueId", "LastUnlockLevel", "DisplayLastUnlockLevel", "CoinBalance", "CoinsToAdd", "UserName", "LastPlayedTime")
    for page in db.get_paginator("scan").paginate(TableName="Tolv_UserProfile"):
        for item in page["Items"]:
            print("  ".join(f"{k}={next(iter(item[k].values()))}" for k in fields if k in item))


def grant(args):
    s = state()
    db = client("dynamodb", s["endpoint"], keys=tuple(s["keys"]))
    db.update_item(TableName="Tolv_UserProfile", Key={"UniqueId": {"S": args.id}}, UpdateExpression="SET CoinsToAdd = :n",
                   ConditionExpression="attribute_exists(UniqueId)", ExpressionAttributeValues={":n": {"N": str(int(args.coins))}})
    print(f"granted {int(args.coins)} coins to {args.id}; they reach the game at its next sync")


def main():
    p = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    sub = p.add_subparsers(dest="cmd", required=True)
    u = sub.add_parser("up")
    u.add_argument("--port", type=int, default=0)
    u.add_argument("--web-port", type=int, default=0)
    u.add_argument("--auth", action="store_true", help="every signature is checked; the unsigned identity calls are answered")
    u.set_defaults(func=up)
    sub.add_parser("show").set_defaults(func=show)
    g = sub.add_parser("grant")
    g.add_argument("id")
    g.add_argument("coins", type=int)
    g.set_defaults(func=grant)
    args = p.parse_args()
    args.func(args)


if __name__ == "__main__":
    main()
