namespace Velmora.Server.Storage;

/// <summary>
/// Which texts may reach a query at all. PostgreSQL refuses a NUL in a text parameter with an error
/// (SQLite would store it), and neither can hold half of a surrogate pair in UTF-8; the other control
/// characters are refused by every field check already, so nothing that is stored or looked up has them.
/// Tab, line feed and carriage return stay: a notice or a reason may run over several lines.
/// </summary>
public static class StorableText
{
    public static bool Holds(string? text)
    {
        if (text is null)
        {
            return true;
        }
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            if (char.IsSurrogate(ch) || (char.IsControl(ch) && ch is not ('\t' or '\n' or '\r')))
            {
                return false;
            }
        }
        return true;
    }
}
