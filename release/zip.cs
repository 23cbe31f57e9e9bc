// Packs a folder into a .zip, the folder itself at the top: dotnet run release/zip.cs -- FOLDER OUT.zip
using System.IO.Compression;

if (args.Length != 2) { Console.Error.WriteLine("usage: zip.cs FOLDER OUT.zip"); return 2; }
File.Delete(args[1]);
ZipFile.CreateFromDirectory(args[0], args[1], CompressionLevel.SmallestSize, includeBaseDirectory: true);
return 0;
