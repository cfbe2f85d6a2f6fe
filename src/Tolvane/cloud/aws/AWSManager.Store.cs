/*
 * Moves files to and from the object store and lists its keys. Each operation first checks Online
 * and answers -1 at once when it is false; otherwise it builds a request, starts it through
 * Safely, and OnMainLoop posts the outcome as status 0 or 1. The clients are the lazily made ones
 * of the class, so the environment current at first use decides the region of S3Client.
 */
using Amazon.S3;
using Amazon.S3.Model;
using Tolvane.Engine;

namespace Tolvane.Cloud;

public sealed partial class AWSManager
{
    /// <summary>Object-store reply: -1 offline, 0 failure, 1 success, with the answer.</summary>
    public delegate void S3Status(int status, S3Reply? reply);

    /// <summary>Downloads FileName from the bucket "BucketName/FolderInBucket"; no gate and no identity needed.</summary>
    public void DownLoadDataFromS3(string BucketName, string FolderInBucket, string FileName, S3Status S3DownloadStatus) =>
        Download(() => S3Client, BucketName, FolderInBucket, FileName, S3DownloadStatus);

    /// <summary>The same on the house-ad client (always us-west-2).</summary>
    public void DownSpotAdLoadDataFromS3(string BucketName, string FolderInBucket, string FileName, S3Status S3DownloadStatus) =>
        Download(() => S3ClientSpoAd, BucketName, FolderInBucket, FileName, S3DownloadStatus);

    /// <summary>
    /// The client comes as a function so that it is made only after the online check and inside the
    /// async call, where an exception while making it becomes a status 0 reply.
    /// </summary>
    private void Download(Func<AmazonS3Client> s3, string bucket, string folder, string file, S3Status reply)
    {
        if (!Online) { reply(-1, null); return; }
        // "/bucket/folder/key": the folder belongs to the key, never to the bucket's name
        var (bucketName, key) = AwsHosts.SplitBucket(bucket + "/" + folder, file);
        var request = new GetObjectRequest { BucketName = bucketName, Key = key };
        OnMainLoop(Safely(async () =>
        {
            using var response = await s3().GetObjectAsync(request).ConfigureAwait(false);
            var answer = new S3Reply { ContentLength = response.ContentLength };
            if (response.ResponseStream != null)
            {
                // The body is copied to memory because the response, and its network stream, is
                // disposed when this lambda ends, before the caller reads the answer on the main
                // loop.
                var copy = new MemoryStream();
                await response.ResponseStream.CopyToAsync(copy).ConfigureAwait(false);
                // Copying leaves the position at the end; without the rewind a reader would get no
                // bytes.
                copy.Position = 0;
                answer.ResponseStream = copy;
                answer.ContentLength = copy.Length;
            }
            return answer;
        }), (answer, error) =>
        {
            // The answer is null only when the call threw. An answer without a stream also gives
            // status 0, so status 1 guarantees a stream to read.
            if (answer == null)
            {
                Log.Warn($"AWS : download of {file} from {bucket}/{folder} failed ({error?.Message})");
                reply(0, new S3Reply { Error = error?.Message ?? "failed" });
            }
            else reply(answer.ResponseStream != null ? 1 : 0, answer);
        });
    }

    /// <summary>Lists the objects of a bucket whose keys start with the folder.</summary>
    public void ListDataFromS3(string BucketName, string FolderInBucket, S3Status S3ListStatus)
    {
        if (!Online) { S3ListStatus(-1, null); return; }
        // The bucket name goes out unsplit here, unlike in the downloads, so it must not contain a
        // folder. The prefix is plain text matching: "ads" also finds "ads2/x.png".
        var request = new ListObjectsRequest { BucketName = BucketName, Prefix = FolderInBucket };
        OnMainLoop(Safely(() => S3Client.ListObjectsAsync(request)), (response, error) =>
        {
            if (response == null) S3ListStatus(0, new S3Reply { Error = error?.Message ?? "failed" });
            else S3ListStatus(1, new S3Reply { S3Objects = response.S3Objects ?? new List<S3Object>() });
        });
    }

    /// <summary>Uploads a file under the key FolderInBucket + "/" + fileName (private).</summary>
    public void UploadDataToS3(string filePath, string fileName, string BucketName, string FolderInBucket, Action<int, string> S3UploadStatus)
    {
        if (!Online) { S3UploadStatus(-1, "Network Issue"); return; }
        FileStream stream;
        // A missing or locked file is answered with 0 before any request is made; other exception
        // types go on to the caller.
        try { stream = Tolvane.Engine.Storage.RegularFile.OpenRead(filePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { S3UploadStatus(0, e.Message); return; }
        var (bucketName, key) = AwsHosts.SplitBucket(BucketName + "/" + FolderInBucket, fileName);
        var request = new PutObjectRequest
        {
            BucketName = bucketName,
            Key = key,
            InputStream = stream,
            CannedACL = S3CannedACL.Private,
        };
        OnMainLoop(Safely(async () =>
        {
            // Awaiting inside the try keeps the file open until the upload has ended; returning
            // the task directly would close it while it is still being read. The finally also
            // closes it when the call fails.
            try { return await S3Client.PutObjectAsync(request).ConfigureAwait(false); }
            finally { await stream.DisposeAsync().ConfigureAwait(false); }
        }), (response, error) =>
        {
            if (response == null) S3UploadStatus(0, error?.Message ?? "failed");
            else S3UploadStatus(1, "Successful");
        });
    }

    public void DownLoadDataFromS3_WSA(string BucketName, string FolderInBucket, string FileName, Action<int, byte[]?> S3DownloadStatus) { }

    public void ListDataFromS3_WSA(string BucketName, string FolderInBucket, Action<int, string> S3ListStatus) { }
}
