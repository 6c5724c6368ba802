// Reads a PNG screenshot and fails when it is missing, unreadable, or a single colour.
// Usage: dotnet run .ci/PngCheck.cs -- FILE
using System.IO.Compression;

if (args.Length != 1 || !File.Exists(args[0]))
{
    Console.Error.WriteLine("screenshot missing: " + (args.Length > 0 ? args[0] : "(none)"));
    return 2;
}

// The loop below walks the chunks: four length bytes, four type letters, the data, then a
// four-byte CRC. It starts at 8, past the PNG signature.
var bytes = File.ReadAllBytes(args[0]);
int pos = 8;
int width = 0, height = 0, colorType = 0, bitDepth = 0;
var idat = new MemoryStream();
while (pos + 8 <= bytes.Length)
{
    int len = (bytes[pos] << 24) | (bytes[pos + 1] << 16) | (bytes[pos + 2] << 8) | bytes[pos + 3];
    string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
    int data = pos + 8;
    if (type == "IHDR")
    {
        width = (bytes[data] << 24) | (bytes[data + 1] << 16) | (bytes[data + 2] << 8) | bytes[data + 3];
        height = (bytes[data + 4] << 24) | (bytes[data + 5] << 16) | (bytes[data + 6] << 8) | bytes[data + 7];
        bitDepth = bytes[data + 8];
        colorType = bytes[data + 9];
    }
    else if (type == "IDAT")
    {
        idat.Write(bytes, data, len);
    }

    // Steps over the data and its CRC, which is not checked. IDAT pieces join in file order
    // because together they form one zlib stream.
    pos = data + len + 4;
}

// Samples per pixel; palette images (type 3) map to 0 and are refused below.
int channels = colorType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
if (width == 0 || height == 0 || channels == 0 || bitDepth != 8)
{
    Console.Error.WriteLine($"unsupported or broken PNG ({width}x{height}, colour type {colorType}, depth {bitDepth})");
    return 2;
}

idat.Position = 0;
using var z = new ZLibStream(idat, CompressionMode.Decompress);
var raw = new MemoryStream();
z.CopyTo(raw);
var src = raw.ToArray();
int stride = width * channels;
// Starts as zeros, which is what the filters expect above the first row.
var prev = new byte[stride];
var cur = new byte[stride];
var colours = new HashSet<int>();
for (int y = 0; y < height; y++)
{
    // Rows lie stride + 1 bytes apart, since each begins with its filter number.
    int f = src[y * (stride + 1)];
    Array.Copy(src, y * (stride + 1) + 1, cur, 0, stride);
    for (int i = 0; i < stride; i++)
    {
        int a = i >= channels ? cur[i - channels] : 0;
        int b = prev[i];
        int c = i >= channels ? prev[i - channels] : 0;
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Filter 4 takes the neighbour nearest to a + b - c: for a = 10, b = 20, c = 15 the
        // estimate is 15, so c wins.
        int pred = f switch
        {
            1 => a,
            2 => b,
            3 => (a + b) / 2,
            4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
            _ => 0,
        };
        cur[i] = (byte)(cur[i] + pred);
    }

    // Samples every seventh pixel of each row; an RGBA pixel's alpha is left out.
    for (int x = 0; x < width; x += 7)
    {
        int o = x * channels;
        int v = cur[o] | (channels > 1 ? cur[o + 1] << 8 : 0) | (channels > 2 ? cur[o + 2] << 16 : 0);
        colours.Add(v);
    }

    (prev, cur) = (cur, prev);
}

Console.WriteLine($"{args[0]}: {width}x{height}, {colours.Count} distinct colours sampled");
// Exit code 1 means a flat picture, 2 an unusable file.
if (colours.Count < 2)
{
    Console.Error.WriteLine("screenshot is a single colour");
    return 1;
}

return 0;
