#!/usr/bin/env python3
"""Uploads the house-ad content of tools/house_ads/ (made by tools/make_house_ads.py) to the house-ad bucket.

    python3 tools/publish_spotads.py --endpoint http://127.0.0.1:PORT [--bucket NAME]

The bucket is the setting cloud:spotAdBucket (environment TOLVANE_CLOUD__SPOTADBUCKET) unless --bucket names one;
tools/local_cloud.py up runs this script against the local cloud.
"""
import argparse
import os

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
SRC = os.path.join(ROOT, "tools", "house_ads")


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--endpoint", required=True)
    ap.add_argument("--bucket", default=os.environ.get("TOLVANE_CLOUD__SPOTADBUCKET", "tolvane-spotads"))
    ap.add_argument("--region", default="us-west-2")
    args = ap.parse_args()
    import boto3
    s3 = boto3.client("s3", endpoint_url=args.endpoint, region_name=args.region,
                      aws_access_key_id=os.environ.get("AWS_ACCESS_KEY_ID", "testing"),
                      aws_secret_access_key=os.environ.get("AWS_SECRET_ACCESS_KEY", "testing"))
    n = 0
    for folder in ("SpotAdCsv", "SpotAdIcons", "SpotAdBannerGoogle", "LandscapeBanner"):
        base = os.path.join(SRC, folder)
        if not os.path.isdir(base):
            continue
        for name in sorted(os.listdir(base)):
            with open(os.path.join(base, name), "rb") as f:
                s3.put_object(Bucket=args.bucket, Key=f"{folder}/{name}", Body=f.read())
            n += 1
    print(f"publish_spotads: {n} objects in {args.bucket}")
    # the house videos, in the house-video bucket's folder "video"
    videos = os.path.join(ROOT, "tools", "house_videos")
    vbucket = os.environ.get("TOLVANE_HOUSEVIDEOS__LIVEBUCKET", args.bucket)
    m = 0
    for name in sorted(os.listdir(videos)) if os.path.isdir(videos) else []:
        with open(os.path.join(videos, name), "rb") as f:
            s3.put_object(Bucket=vbucket, Key=f"video/{name}", Body=f.read())
        m += 1
    print(f"publish_spotads: {m} house-video objects in {vbucket}/video")


if __name__ == "__main__":
    main()
