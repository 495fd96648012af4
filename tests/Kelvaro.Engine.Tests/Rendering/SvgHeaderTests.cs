/*
 * Checks the SVG header scanner against the platform's XmlReader, which serves as the reference.
 * ByXmlReader reduces a document to the name and attributes of its top element, the same pair that
 * SvgHeader returns from Parse for text or from Read for a file. Well-formed input must give equal
 * pairs and malformed input must make both throw. The last tests go through real files: two
 * written to a temporary folder and the sprites found under the content folder.
 */
using System.Text;
using System.Xml;
using Kelvaro.Engine.Rendering;

namespace Kelvaro.Engine.Tests.Rendering;

/// <summary>
/// The top element of an SVG file as the scanner reads it, checked against an XML reader on the same bytes: the
/// scanner must see the same element and attributes wherever the reader does, and refuse what the reader refuses.
/// </summary>
public sealed class SvgHeaderTests
{
    /// <summary>
    /// Pairs a name, used in the failure message, with a whole document. Some rows hold traps: the
    /// '&gt;' inside the quoted entity must not end the document type, and "1&amp;#48;" and
    /// "&amp;#x32;0" must come out as 10 and 20. Line breaks and tabs inside viewBox become spaces,
    /// giving "0 0 10 20". The html row shows that Parse reports an element other than svg and does
    /// not refuse it.
    /// </summary>
    public static TheoryData<string, string> Documents => new()
    {
        { "plain", """<svg xmlns="http://www.w3.org/2000/svg" width="120" height="80"><rect/></svg>""" },
        { "declaration, comment and type", "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<!-- made by hand -->\n<!DOCTYPE svg PUBLIC \"-//W3C//DTD SVG 1.1//EN\" \"http://www.w3.org/Graphics/SVG/1.1/DTD/svg11.dtd\">\n<svg width='64px' height='32' viewBox='0 0 64 32'/>" },
        { "internal subset", "<!DOCTYPE svg [ <!ENTITY x \"a>b\"> <!-- a note --> ]>\n<svg viewBox=\"0,0,300,150\"></svg>" },
        { "prefixed element", """<s:svg xmlns:s="http://www.w3.org/2000/svg" s:width="5" width="7" height="9"/>""" },
        { "references and line breaks", "<svg\n\twidth=\"1&#48;\"\r\n height=\"&#x32;0\" viewBox=\"0 0\n10\t20\" data-x=\"&lt;&amp;&gt;&quot;&apos;\">" },
        { "no size", """<svg xmlns="http://www.w3.org/2000/svg"><g/></svg>""" },
        { "not a picture", """<html lang="en"><body/></html>""" },
        { "byte order mark", "\uFEFF<svg width=\"3\" height=\"4\"/>" },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void Reads_the_top_element_as_an_XML_reader_does(string name, string document)
    {
        var (element, attributes) = SvgHeader.Parse(SvgHeader.Decode(Encoding.UTF8.GetBytes(document)));
        var (xmlElement, xmlAttributes) = ByXmlReader(Encoding.UTF8.GetBytes(document));
        Assert.True(element == xmlElement, $"{name}: element '{element}', the XML reader says '{xmlElement}'");
        // Dictionaries promise no order, so both sides are sorted by key before they are compared.
        Assert.Equal(xmlAttributes.OrderBy(a => a.Key, StringComparer.Ordinal), attributes.OrderBy(a => a.Key, StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("<svg width=\"1\" height=\"2\"", "does not end")]
    [InlineData("<svg width=1>", "no quoted value")]
    [InlineData("<svg width=\"1\"height=\"2\">", "no space")]
    [InlineData("<svg width=\"1\" width=\"2\">", "given twice")]
    [InlineData("<svg width=\"&nbsp;\">", "unknown entity")]
    [InlineData("<svg width=\"a<b\">", "holds a '<'")]
    [InlineData("<!-- never closed <svg/>", "comment")]
    [InlineData("hello <svg/>", "unexpected text")]
    [InlineData("   ", "no element")]
    public void Refuses_what_an_XML_reader_refuses(string document, string problem)
    {
        // The expected fragment ties a row to its own problem, so a refusal for some other reason
        // does not pass.
        var e = Assert.Throws<InvalidDataException>(() => SvgHeader.Parse(document));
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
        // Proves that the row really is malformed XML. The reference stops after the top element,
        // so the mistake has to lie at or before it.
        Assert.ThrowsAny<XmlException>(() => ByXmlReader(Encoding.UTF8.GetBytes(document)));
    }

    [Fact]
    public void Reads_a_start_tag_longer_than_the_first_read_and_a_UTF16_file()
    {
        // A new GUID in the name keeps runs at the same time out of each other's folder.
        string dir = Path.Combine(Path.GetTempPath(), "kelvaro-svg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The 20000 letters push width and height far into the file, so they are found only if
            // reading goes on until the tag ends.
            string longTag = "<svg data-notes=\"" + new string('n', 20000) + "\" width=\"11\" height=\"22\"><g/></svg>";
            string utf16 = "<?xml version=\"1.0\" encoding=\"UTF-16\"?><svg width=\"33\" height=\"44\"/>";
            // GetBytes does not write a byte order mark, so the preamble is put in front by hand.
            var files = new Dictionary<string, byte[]>
            {
                ["long.svg"] = Encoding.UTF8.GetBytes(longTag),
                ["utf16.svg"] = [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(utf16)],
            };
            foreach (var (file, bytes) in files)
            {
                string path = Path.Combine(dir, file);
                File.WriteAllBytes(path, bytes);
                var (element, attributes) = SvgHeader.Read(path);
                var (xmlElement, xmlAttributes) = ByXmlReader(bytes);
                Assert.Equal(xmlElement, element);
                Assert.Equal(xmlAttributes["width"], attributes["width"]);
                Assert.Equal(xmlAttributes["height"], attributes["height"]);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Every_shipped_sprite_reads_as_an_XML_reader_reads_it()
    {
        var files = Directory.GetFiles(Path.Combine(ContentRoot(), "sprites"), "*.svg", SearchOption.AllDirectories);
        // Without this check an empty folder would pass, as the loop would compare nothing.
        Assert.NotEmpty(files);
        foreach (string file in files)
        {
            var (element, attributes) = SvgHeader.Read(file);
            var (xmlElement, xmlAttributes) = ByXmlReader(File.ReadAllBytes(file));
            Assert.True(element == xmlElement, file);
            Assert.Equal(xmlAttributes.OrderBy(a => a.Key, StringComparer.Ordinal), attributes.OrderBy(a => a.Key, StringComparer.Ordinal));
        }
    }

    /// <summary>What an XML reader (as the engine used to read sprites) makes of the top element.</summary>
    private static (string Element, Dictionary<string, string> Attributes) ByXmlReader(byte[] bytes)
    {
        // By default the reader throws on a document type; Ignore skips it, and the null resolver
        // keeps it from fetching anything external.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true };
        using var reader = XmlReader.Create(new MemoryStream(bytes), settings);
        // Skips the declaration, white space and document type up to the top element, and throws
        // if the markup before it is malformed.
        reader.MoveToContent();
        var attributes = new Dictionary<string, string>(StringComparer.Ordinal);
        // The element loses its prefix, so s:svg counts as svg, while the attributes below keep
        // theirs: s:width and width stay two separate keys.
        string element = reader.LocalName;
        if (reader.MoveToFirstAttribute())
        {
            do attributes[reader.Name] = reader.Value;
            while (reader.MoveToNextAttribute());
        }
        return (element, attributes);
    }

    private static string ContentRoot()
    {
        // Walks up from the folder the tests run in until a content folder with a project.json
        // turns up; the file tells it from another folder of the same name.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "project.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("no content folder above the test's folder");
    }
}
