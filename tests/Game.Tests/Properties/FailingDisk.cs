using Holdout.Engine;

namespace Holdout.Game.Tests.Properties;

/// <summary>
/// A disk that works until its <see cref="FailAt"/>-th step and then fails that step and every later one, as a
/// disk that has filled up or a folder made read-only. Everything before the failure really happens.
/// </summary>
internal sealed class FailingDisk(int failAt, bool readOnly) : IDisk
{
    private int m_Steps;

    public int FailAt { get; } = failAt;

    private void Step()
    {
        if (++m_Steps < FailAt) return;
        if (readOnly) throw new UnauthorizedAccessException("Access to the path is denied (read-only file system).");
        throw new IOException("No space left on device");
    }

    public Stream CreateNew(string path)
    {
        Step();
        return new FillingStream(SystemDisk.Instance.CreateNew(path), this);
    }

    public void FlushToDisk(Stream file)
    {
        Step();
        SystemDisk.Instance.FlushToDisk(((FillingStream)file).Inner);
    }

    public void Rename(string from, string to)
    {
        Step();
        SystemDisk.Instance.Rename(from, to);
    }

    public void Delete(string path)
    {
        Step();
        SystemDisk.Instance.Delete(path);
    }

    public void SyncFolder(string folder)
    {
        Step();
        SystemDisk.Instance.SyncFolder(folder);
    }

    /// <summary>Each write is a step too: a disk fills up in the middle of a file.</summary>
    private sealed class FillingStream(Stream inner, FailingDisk disk) : Stream
    {
        public Stream Inner => inner;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // Half the bytes reach the file before the disk is full.
            int half = buffer.Length / 2;
            inner.Write(buffer[..half]);
            disk.Step();
            inner.Write(buffer[half..]);
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
