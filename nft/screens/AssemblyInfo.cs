using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Nft.Screens.Tests")]
[assembly: InternalsVisibleTo("Ar.Tests")]
[assembly: InternalsVisibleTo("Bench")]
