namespace Quillfern.Cli;

/// <summary>The standard streams a command reads and writes; tests pass their own.</summary>
public sealed record CliIo(TextReader In, TextWriter Out, TextWriter Error);
