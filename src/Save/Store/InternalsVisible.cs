// The store's tests supply assets in place of the resource loader.
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Save.Tests")]
