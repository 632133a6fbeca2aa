// The window benchmark draws the same meshes with the same shader in a bare loop, to measure the host's overhead.
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("WindowBench")]
// The window tests check what the host did per frame (frames shown).
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Desktop.Tests")]
