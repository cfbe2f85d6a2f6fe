using Amazon.S3.Model;

namespace Tolvane.Cloud;

/// <summary>
/// The object store's answer as the callers read it: the error text, the downloaded content (read whole before
/// the reply reaches the main loop) or the listed objects.
/// </summary>
public sealed class S3Reply
{
    public string? Error;
    public Stream? ResponseStream;
    public long ContentLength;
    public List<S3Object> S3Objects = new();
}
