#!/usr/bin/env python3
"""Uploads the content-store tree tools/store/ (built by tools/build_content.py) to the content buckets.

    python3 tools/publish_content.py --endpoint http://127.0.0.1:PORT [--bucket NAME ...] [--tree DIR]

Each file goes under its path in the tree ("DailyChallange/Version-1/CSV/DailyChallange_11_20.csv").
Without --bucket the live and test content buckets of the settings are used (TOLVANE_CLOUD__CONTENTBUCKET and
TOLVANE_CLOUD__CONTENTBUCKETTEST, else the built-in names). tools/local_cloud.py runs this at start.
"""
import argparse
import os
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
TREE = os.path.join(ROOT, "tools", "store")


def objects(tree):
    for folder, dirs, files in os.walk(tree):
        dirs.sort()
        for name in sorted(files):
            path = os.path.join(folder, name)
            yield os.path.relpath(path, tree).replace(os.sep, "/"), path


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--endpoint", required=True)
    ap.add_argument("--bucket", action="append")
    ap.add_argument("--tree", default=TREE)
    args = ap.parse_args()
    import boto3
    buckets = args.bucket or [os.environ.get("TOLVANE_CLOUD__CONTENTBUCKET", "tolvane-content"),
                              os.environ.get("TOLVANE_CLOUD__CONTENTBUCKETTEST", "tolvane-content-test")]
    s3 = boto3.client("s3", endpoint_url=args.endpoint, region_name="us-west-2",
                      aws_access_key_id="test", aws_secret_access_key="test")
    count = 0
    for key, path in objects(args.tree):
        for bucket in buckets:
            with open(path, "rb") as f:
                s3.put_object(Bucket=bucket, Key=key, Body=f.read())
        count += 1
    print(f"publish_content: {count} objects to {', '.join(buckets)}", file=sys.stderr)


if __name__ == "__main__":
    main()
