// usage: Tarvel.MotionSample OUT-DIR [--frames N] [--every K] [--focus all|walk|crouch|prone|downed|short]
//   Opens a window with fighters on a marked ground (walking and running, crouch-walking, crawling prone, downed and
//   respawned, a short figure) and saves every K-th frame (default 10) of N frames (default 600) as OUT-DIR/NNNN.png.
//   --focus frames one body close up from a still camera at the middle of its lane; all frames the whole row.
//   The frames are held in memory (about 3.7 MB each) and written when the window closes.
using System.Globalization;
using Tarvel;
using Tarvel.Engine;
using Tarvel.Engine.Raylib;

const string Usage = "usage: Tarvel.MotionSample OUT-DIR [--frames N] [--every K] [--focus all|walk|crouch|prone|downed|short]";

Log.MessageReceived += (m, s, t) =>
{
    var w = t == LogType.Info ? Console.Out : Console.Error;
    w.WriteLine(t == LogType.Info ? m : $"[{t}] {m}");
    if (t == LogType.Exception && s.Length > 0) w.WriteLine(s);
};

string? folder = null;
int frames = 600, every = 10;
for (int i = 0; i < args.Length; i++)
{
    string a = args[i];
    bool more = i + 1 < args.Length;
    if (a == "--frames" && more && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0) frames = n;
    else if (a == "--every" && more && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int k) && k > 0) every = k;
    else if (a == "--focus" && more && MotionStage.Focuses.Contains(args[i + 1])) MotionStage.focus = args[++i];
    else if (!a.StartsWith("--", StringComparison.Ordinal) && folder is null) folder = a;
    else
    {
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
if (folder is null)
{
    Console.Error.WriteLine(Usage);
    return 2;
}

folder = Path.GetFullPath(folder);
Directory.CreateDirectory(folder);
FrameGrab.every = every;
// Load the game so its types are there; its start-up hooks (splash, updater, audio) stay out of the sample.
_ = typeof(GameInfo).Assembly;
var engine = new EngineOptions
{
    Width = 1280,
    Height = 720,
    Assemblies = [typeof(World).Assembly, typeof(MotionStage).Assembly],
};
var host = new RaylibHost(engine, new RaylibHostOptions { Title = "Motion sample", Frames = frames, VSync = false });
int code = host.Run(null);
int saved = FrameGrab.Save(folder);
Console.Out.WriteLine($"{saved} frames saved in {folder}");
return code;
