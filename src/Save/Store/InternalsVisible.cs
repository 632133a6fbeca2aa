// The store's tests supply assets in place of the resource loader.
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Save.Tests")]
// The benchmarks time the document text on its own.
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Bench")]
