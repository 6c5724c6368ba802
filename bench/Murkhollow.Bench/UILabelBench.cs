/*
 * Times text layout at two levels: the layout function called directly on a paragraph, and label
 * components asked for their layout after a text change. Setup prepares one font face and one
 * settings object for the paragraphs, and a canvas with a hundred labels for the screen case. Each
 * benchmark returns a line count, so the layout result is used and cannot be dropped as dead work.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow.Bench;

/// <summary>Laying out label text: a dialog paragraph in Chinese and in French, and a screen of short labels.</summary>
[MemoryDiagnoser]
public class UILabelBench
{
    private const string Chinese = "勇者在地下城中发现了一个宝箱，里面有<color=#FFCC00>金币</color>和药水。骑士与龙的战斗开始了！每探索一张卡牌都会消耗一点火把的光亮。";
    private const string French = "Le chevalier découvre une salle où l'écho répète « Bienvenue ». Chaque carte explorée coûte <color=red>-1</color> point de lumière.";

    private FontFace _face;
    private TextSettings _settings;
    private Label[] _labels;

    [GlobalSetup]
    public void Setup()
    {
        var rt = new EngineRuntime();
        var root = FontLibrary.FindContentRoot();
        if (root != null)
        {
            // Without a content root no default face is loaded here, and the face requested below
            // is whatever the library then gives.
            FontLibrary.Instance.LoadDefaultFace(root);
        }

        _face = FontLibrary.Instance.GetFace();
        _settings = new TextSettings(24, new Vector2(520, 400), TextAnchor.UpperLeft);
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        _labels = new Label[100];
        for (int i = 0; i < _labels.Length; i++)
        {
            var r = RectTransform.Create("l" + i, canvas.Transform, new Vector2(200, 40));
            _labels[i] = r.GameObject.AddComponent<Label>();
        }

        // Keeps the runtime reachable until setup has finished building the objects.
        GC.KeepAlive(rt);
    }

    [Benchmark]
    public int ChineseParagraph() => TextLayout.Layout(Chinese, _settings, _face).Lines.Count;

    [Benchmark]
    public int FrenchParagraph() => TextLayout.Layout(French, _settings, _face).Lines.Count;

    /// <summary>A hundred labels whose numbers change every frame (a HUD).</summary>
    [Benchmark]
    public int HundredChangingLabels()
    {
        int lines = 0;
        for (int i = 0; i < _labels.Length; i++)
        {
            // 7 and 100 share no factor, so the hundred labels show each number from 0 to 99 once:
            // label 15 gets 105 % 100 = 5.
            _labels[i].Text = "HP " + (i * 7 % 100);
            lines += _labels[i].GetLayout().Lines.Count;
        }

        return lines;
    }
}
