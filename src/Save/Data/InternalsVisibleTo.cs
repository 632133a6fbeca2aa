// Tests read a dictionary's stored lists.
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Save.Tests")]
