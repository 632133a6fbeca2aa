// The window benchmark draws the same meshes with the same shader in a bare loop, to measure the host's overhead.
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("WindowBench")]
