// Tests shorten the longest timer wait and read a dictionary's stored lists.
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Save.Tests")]
