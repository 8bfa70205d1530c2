using System.Buffers;
using Microsoft.AspNetCore.Http;

namespace Akuru.Server.Pages;

/// <summary>An HTML page sent as the UTF-8 pieces it was put together from, most of them kept and shared.</summary>
public sealed class Utf8Page : IResult
{
    private readonly List<ReadOnlyMemory<byte>> pieces = new(64);
    private long length;

    public Utf8Page Add(byte[] piece) => Add(piece.AsMemory());

    public Utf8Page Add(ReadOnlyMemory<byte> piece)
    {
        pieces.Add(piece);
        length += piece.Length;
        return this;
    }

    public async Task ExecuteAsync(HttpContext http)
    {
        http.Response.StatusCode = StatusCodes.Status200OK;
        http.Response.ContentType = "text/html; charset=utf-8";
        http.Response.ContentLength = length;
        var writer = http.Response.BodyWriter;
        foreach (var piece in pieces) writer.Write(piece.Span);
        await writer.FlushAsync(http.RequestAborted);
    }
}
