/*
 * Keeps the look of the console in one string constant, so the stylesheet is compiled into the
 * server and needs no file on disk. ConsolePage links to it as /console/style.css and sends a
 * policy that accepts styles from the console's own origin only. A style attribute or style
 * element written into a page would therefore be ignored by the browser, and a new look has to
 * become a class here. Pages name these classes in plain strings, so the compiler does not notice
 * when a class is renamed on one side only; search the page code before changing a selector.
 */
namespace Fathom.Server.Operator;

/// <summary>The console's one stylesheet, served from /console/style.css so the pages need no inline style.</summary>
public static class ConsoleStyle
{
    /// <summary>
    /// The classes c0 to c7 repeat EventChart's Colours in the same order: the chart's lines take
    /// their colour from that array, the legend squares from here. Name index 9 gives 9 % 8 = 1, so
    /// its line and its square are both #16a34a. Change a colour in both places, or the legend no
    /// longer matches. The chart's grid and axis rules also hold literal colours equal to --line
    /// and --muted, so editing those variables leaves the chart as it was. Some rules win by being
    /// more specific, such as header button.quiet over button.quiet, and keep working wherever they
    /// stand.
    /// </summary>
    public const string Css = """
        :root { --ink: #0f172a; --muted: #64748b; --line: #e2e8f0; --bg: #f1f5f9; --card: #fff; --accent: #0e7490; --bad: #b91c1c; --good: #15803d; }
        * { box-sizing: border-box; }
        body { margin: 0; font: 15px/1.5 system-ui, -apple-system, "Segoe UI", Roboto, sans-serif; color: var(--ink); background: var(--bg); }
        header { display: flex; align-items: center; gap: 24px; padding: 0 32px; height: 56px; background: #0b3b4f; color: #fff; }
        .brand { font-weight: 700; font-size: 18px; letter-spacing: .2px; }
        .brand small { font-weight: 400; opacity: .7; margin-left: 6px; font-size: 13px; }
        nav { display: flex; gap: 4px; flex: 1; }
        nav a { color: #cbe7ef; text-decoration: none; padding: 6px 12px; border-radius: 6px; }
        nav a:hover { background: rgba(255,255,255,.08); color: #fff; }
        nav a.current { background: rgba(255,255,255,.16); color: #fff; }
        form.logout { margin: 0; }
        main { max-width: 1120px; margin: 0 auto; padding: 24px 32px 64px; }
        h1 { font-size: 24px; margin: 8px 0 20px; }
        h2 { font-size: 18px; margin: 28px 0 12px; }
        h3 { font-size: 15px; margin: 0 0 12px; color: var(--accent); }
        .card { background: var(--card); border: 1px solid var(--line); border-radius: 10px; padding: 18px 20px; box-shadow: 0 1px 2px rgba(15,23,42,.04); }
        .card.narrow { max-width: 420px; }
        .groups { display: grid; grid-template-columns: repeat(auto-fill, minmax(320px, 1fr)); gap: 16px; align-items: start; }
        label { display: block; margin: 0 0 10px; }
        label span { display: block; font-size: 13px; color: var(--muted); margin-bottom: 3px; }
        label.bad span { color: var(--bad); font-weight: 600; }
        label.bad input { border-color: var(--bad); background: #fef2f2; }
        input, select { width: 100%; font: inherit; padding: 7px 10px; border: 1px solid #cbd5e1; border-radius: 6px; background: #fff; }
        input:focus, select:focus { outline: 2px solid #67e8f9; border-color: var(--accent); }
        button, .button { display: inline-block; font: inherit; font-weight: 600; padding: 8px 16px; border: 0; border-radius: 6px; background: var(--accent); color: #fff; cursor: pointer; text-decoration: none; }
        button:hover { filter: brightness(1.08); }
        button.quiet, .button.quiet { background: transparent; color: inherit; border: 1px solid currentColor; font-weight: 500; }
        header button.quiet { color: #cbe7ef; padding: 5px 12px; }
        .search { display: flex; align-items: end; gap: 12px; max-width: 640px; }
        .search label { flex: 1; margin: 0; }
        .hint { color: var(--muted); font-size: 13px; }
        .notice { padding: 10px 14px; border-radius: 8px; border: 1px solid; margin: 0 0 16px; }
        .notice ul { margin: 6px 0 0; padding-left: 20px; }
        .notice.error { background: #fef2f2; border-color: #fecaca; color: var(--bad); }
        .notice.ok { background: #f0fdf4; border-color: #bbf7d0; color: var(--good); }
        .notice.warn { background: #fffbeb; border-color: #fde68a; color: #92400e; }
        table { width: 100%; border-collapse: collapse; background: var(--card); border: 1px solid var(--line); border-radius: 10px; overflow: hidden; margin: 0 0 16px; }
        th, td { text-align: left; padding: 8px 12px; border-bottom: 1px solid var(--line); vertical-align: top; }
        th { font-size: 12px; text-transform: uppercase; letter-spacing: .4px; color: var(--muted); background: #f8fafc; }
        tr:last-child td { border-bottom: 0; }
        td:first-child { white-space: nowrap; }
        td a, .paging a { color: var(--accent); font-weight: 500; }
        code { font: 13px ui-monospace, SFMono-Regular, Menlo, monospace; background: #f1f5f9; padding: 1px 5px; border-radius: 4px; }
        code.new { background: #ecfeff; color: var(--accent); font-weight: 600; }
        .actions { margin-top: 16px; }
        .facts { display: grid; grid-template-columns: repeat(auto-fill, minmax(160px, 1fr)); gap: 12px; margin: 16px 0 20px; }
        .facts div { background: var(--card); border: 1px solid var(--line); border-radius: 10px; padding: 12px 14px; }
        .facts dt { font-size: 12px; color: var(--muted); text-transform: uppercase; letter-spacing: .4px; }
        .facts dd { margin: 4px 0 0; font-size: 20px; font-weight: 600; }
        h3.spaced { margin-top: 24px; }
        .player .groups { margin-top: 20px; }
        .facts dd.small { font-size: 15px; }
        .search button { white-space: nowrap; }
        .choices a { color: var(--accent); text-decoration: none; padding: 4px 10px; border-radius: 6px; border: 1px solid var(--line); background: var(--card); }
        .choices strong { padding: 4px 10px; border-radius: 6px; background: var(--accent); color: #fff; font-weight: 600; }
        td.num, th.num { text-align: right; font-variant-numeric: tabular-nums; }
        .flag { color: var(--bad); font-weight: 700; }
        .okay { color: var(--good); font-weight: 700; }
        .player h2 { font-family: ui-monospace, monospace; font-size: 16px; }
        .paging { display: flex; justify-content: space-between; color: var(--muted); }
        .choices { display: flex; gap: 8px; margin: 0 0 16px; }
        .chart { width: 100%; height: auto; display: block; }
        .chart .grid { stroke: #e2e8f0; stroke-width: 1; }
        .chart .axis { fill: #64748b; font-size: 12px; }
        .legend { display: flex; flex-wrap: wrap; gap: 18px; list-style: none; padding: 0; margin: 8px 0 0; }
        .legend span { display: inline-block; width: 12px; height: 12px; border-radius: 3px; margin-right: 6px; vertical-align: -1px; }
        .c0 { background: #2563eb; } .c1 { background: #16a34a; } .c2 { background: #ea580c; } .c3 { background: #9333ea; }
        .c4 { background: #0891b2; } .c5 { background: #dc2626; } .c6 { background: #ca8a04; } .c7 { background: #4b5563; }
        """;
}
