/*
 * Puts together one HTML page as a string and wraps it as a web response. Callers chain Raw and
 * Encoded, which append to one shared body buffer in call order, then finish with Page or
 * Document. Document builds a fresh head around that body, with the title, meta tags, icon link
 * and inline style. StyleSource hashes the same style constant for the content security policy, so
 * style and policy change together.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Http;

namespace Akuru.Server.Pages;

/// <summary>
/// Builds the server's pages. Every text from outside (names, payload fields) goes through <see cref="Text"/>;
/// only the page's own markup is written raw.
/// </summary>
public sealed class Html
{
    /// <summary>
    /// Grows with each chained call and is never cleared, so each page needs its own instance;
    /// StringBuilder is not safe for concurrent use.
    /// </summary>
    private readonly StringBuilder body = new();

    /// <summary>
    /// Null becomes empty text. Quotes are escaped as well as angle brackets and ampersands, so the
    /// result fits both element text and a double-quoted attribute. The default encoder also turns
    /// letters outside basic Latin, such as Sinhala, into numeric references.
    /// </summary>
    public static string Text(string? value) => HtmlEncoder.Default.Encode(value ?? "");

    /// <summary>Appends markup written by this server, never user text.</summary>
    public Html Raw(string markup) { body.Append(markup); return this; }

    public Html Encoded(string? text) { body.Append(Text(text)); return this; }

    /// <summary>
    /// The document is built during this call, so anything appended to the body afterwards is
    /// missing from the returned result.
    /// </summary>
    public IResult Page(string title, IEnumerable<(string Property, string Content)>? meta = null, int status = 200) =>
        Results.Content(Document(title, meta), "text/html; charset=utf-8", Encoding.UTF8, status);

    /// <summary>The whole page's text: head, style and this body.</summary>
    public string Document(string title, IEnumerable<(string Property, string Content)>? meta = null)
    {
        var head = new StringBuilder();
        head.Append("<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\">")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">")
            .Append("<title>").Append(Text(title)).Append("</title>");
        // Null meta writes no tags; otherwise the tags keep the caller's order, duplicates
        // included.
        foreach (var (property, content) in meta ?? [])
        {
            // Open Graph tags are properties; Twitter's cards read names.
            var attribute = property.StartsWith("twitter:", StringComparison.Ordinal) ? "name" : "property";
            head.Append("<meta ").Append(attribute).Append("=\"").Append(Text(property)).Append("\" content=\"").Append(Text(content)).Append("\">");
        }
        head.Append("<link rel=\"icon\" href=\"").Append(Favicon.Path).Append("\" type=\"image/svg+xml\">");
        // Nothing may come between the style tags but Style itself: one added space would break
        // the match with StyleSource, and a browser enforcing that hash would drop the styling.
        head.Append("<style>").Append(Style).Append("</style></head><body>");
        // The body goes in as it stands, already encoded where needed; encoding it here would show
        // its markup as text.
        head.Append(body).Append("</body></html>");
        return head.ToString();
    }

    /// <summary>The page style's hash, so the pages' content security policy allows that style block and no other.</summary>
    public static string StyleSource { get; } = "'sha256-" + Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(Style))) + "'";

    /// <summary>
    /// Being a constant, it is ready when StyleSource is initialised, whatever the order of the
    /// members.
    /// </summary>
    private const string Style = """
        :root{--bar:#ffaf49;--ink:#243047;--soft:#f6f1e9;--me:#fff1c9}
        *{box-sizing:border-box}
        body{margin:0;font-family:"Noto Sans","Noto Sans Sinhala",system-ui,sans-serif;color:var(--ink);background:var(--soft)}
        header{background:var(--bar);color:#fff;padding:14px 16px;font-size:1.3rem;font-weight:700;text-align:center}
        main{max-width:640px;margin:0 auto;padding:12px}
        nav{display:flex;flex-wrap:wrap;gap:6px;justify-content:center;margin:8px 0 14px}
        nav a{padding:4px 9px;border-radius:14px;background:#fff;color:var(--ink);text-decoration:none;font-size:.9rem}
        nav a.on{background:var(--ink);color:#fff}
        a{color:#1c5aa6}
        td a{white-space:nowrap}
        td{overflow-wrap:anywhere}
        .play{display:inline-block;margin-top:6px;padding:10px 22px;border-radius:22px;background:var(--bar);color:#fff;font-weight:700;text-decoration:none}
        table{width:100%;border-collapse:collapse;background:#fff;border-radius:10px;overflow:hidden;box-shadow:0 1px 4px #0002}
        th,td{padding:10px 8px;text-align:left;border-bottom:1px solid #eee}
        th{font-size:.8rem;text-transform:uppercase;color:#778}
        td.n,th.n{text-align:right;font-variant-numeric:tabular-nums;white-space:nowrap;overflow-wrap:normal}
        tr.me td{background:var(--me);font-weight:700}
        .badge{display:inline-block;width:30px;height:30px;border-radius:50%;background:var(--bar);color:#fff;text-align:center;line-height:30px;font-size:.8rem;margin-right:8px;vertical-align:middle}
        .empty,.note{text-align:center;color:#778;padding:18px}
        .card{background:#fff;border-radius:14px;padding:24px;text-align:center;box-shadow:0 1px 4px #0002}
        .card .score{font-size:3rem;font-weight:800;color:var(--bar)}
        @media (max-width:480px){main{padding:8px}th,td{padding:8px 5px}th{font-size:.7rem}}
        """;
}
