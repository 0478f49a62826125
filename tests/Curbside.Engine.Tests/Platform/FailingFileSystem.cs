/*
 * Passes file operations on to the real LocalFileSystem, but makes one chosen step of a write
 * throw. CreateDirectory, Create, FlushToDisk and Replace compare FailAt with their own step
 * before they delegate, so a failing step leaves the disk as the earlier steps made it. Step.Write
 * works differently: Create succeeds and returns a FullDiskStream, which throws at the first
 * write. The queries and Delete ignore FailAt, so cleaning up after a failure still reaches the
 * real disk.
 */
using Curbside.Engine.Platform;

namespace Curbside.Engine.Tests.Platform;

/// <summary>The real file system, except that one step of a write fails the way a full or broken disk does.</summary>
public sealed class FailingFileSystem(FailingFileSystem.Step failAt) : IFileSystem
{
    public enum Step
    {
        None,
        CreateFolder,
        CreateFile,
        Write,
        Flush,
        Rename,
    }

    /// <summary>
    /// Can be changed between operations, for example to None for a retry. Step.Write is looked at
    /// in Create, so a stream already handed out keeps the behaviour it was created with.
    /// </summary>
    public Step FailAt { get; set; } = failAt;

    private static IOException DiskFull() => new("No space left on device");

    public FileKind KindOf(string path) => LocalFileSystem.Instance.KindOf(path);

    public string FinalTarget(string path) => LocalFileSystem.Instance.FinalTarget(path);

    public bool IsReadOnly(string path) => LocalFileSystem.Instance.IsReadOnly(path);

    public void CreateDirectory(string path)
    {
        if (FailAt == Step.CreateFolder)
            throw new UnauthorizedAccessException("Access to the path is denied.");
        LocalFileSystem.Instance.CreateDirectory(path);
    }

    public Stream Create(string path)
    {
        if (FailAt == Step.CreateFile)
            throw DiskFull();
        var inner = LocalFileSystem.Instance.Create(path);
        return FailAt == Step.Write ? new FullDiskStream(inner) : inner;
    }

    public void FlushToDisk(Stream stream)
    {
        if (FailAt == Step.Flush)
            throw new IOException("Input/output error");
        LocalFileSystem.Instance.FlushToDisk(stream);
    }

    public void Replace(string source, string destination)
    {
        if (FailAt == Step.Rename)
            throw new IOException("Input/output error");
        LocalFileSystem.Instance.Replace(source, destination);
    }

    public void Delete(string path) => LocalFileSystem.Instance.Delete(path);

    // Takes the first bytes, then the disk is full: a torn temporary file if the writer carried on.
    private sealed class FullDiskStream(Stream inner) : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        /// <summary>
        /// Goes through the span overload, so callers that write arrays meet the same failure.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // Min keeps the slice in range: a 10-byte buffer leaves 3 bytes in the file, a 2-byte
            // one leaves 2 and an empty one none, and the exception follows in each case.
            inner.Write(buffer[..Math.Min(3, buffer.Length)]);
            throw DiskFull();
        }

        protected override void Dispose(bool disposing)
        {
            // The wrapper owns the inner stream; without this the real file handle would stay open
            // after the failed write.
            if (disposing)
                inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
