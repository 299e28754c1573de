using BenchmarkDotNet.Loggers;

namespace MarbleTubes.Bench.Micro;

/// <summary>BenchmarkDotNet's progress on a writer of ours, so the figure table keeps standard output to itself.</summary>
public sealed class WriterLogger(TextWriter to) : ILogger
{
    public string Id => nameof(WriterLogger);

    public int Priority => 0;

    public void Write(LogKind logKind, string text) => to.Write(text);

    public void WriteLine() => to.WriteLine();

    public void WriteLine(LogKind logKind, string text) => to.WriteLine(text);

    public void Flush() => to.Flush();
}
