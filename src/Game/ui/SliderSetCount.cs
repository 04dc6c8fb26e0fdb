/*
 * Keeps one count in step across a slider, two buttons and a label. RefreshData must run before
 * the controls do anything, since it subscribes the handlers and sets the range; after that a drag
 * or a button press goes through the slider, and OnValueChanged updates the count, the label and
 * the caller's callback.
 */
using System.Globalization;
using Hearth;

namespace Vorn;

/// <summary>A count picker from 1 to a maximum: slider, minus, plus and the number.</summary>
public sealed class SliderSetCount : Behaviour
{
    public Slider? slider;
    public Text? tmpCount;
    public Button? btnSub;
    public Button? btnAdd;
    public int selectCount { get; private set; }
    private bool isInited;
    public Action? callback;

    public void RefreshData(Action? act, int max)
    {
        // The picker can be refreshed many times; subscribing again would run each handler once
        // more per event.
        if (!isInited)
        {
            isInited = true;
            if (slider != null)
            {
                slider.Min = 1;
                slider.WholeNumbers = true;
                slider.ValueChanged.Add(OnValueChanged);
            }
            btnSub?.Clicked.Add(OnButton_Sub);
            btnAdd?.Clicked.Add(OnButton_Add);
        }

        selectCount = 1;
        callback = act;
        if (tmpCount != null) tmpCount.Value = "1";
        if (slider != null)
        {
            slider.Max = max;
            // Put the handle back at 1 with the count, quietly, so the picker does not show a stale position.
            slider.SetValue(1, notify: false);
        }

        // With a maximum of 1 there is nothing to choose.
        bool interactable = max != 1;
        if (slider != null) slider.Interactable = interactable;
        if (btnSub != null) btnSub.Interactable = interactable;
        if (btnAdd != null) btnAdd.Interactable = interactable;
    }

    private void OnValueChanged(float v)
    {
        selectCount = (int)v;
        if (tmpCount != null) tmpCount.Value = selectCount.ToString(CultureInfo.InvariantCulture);
        callback?.Invoke();
    }

    private void OnButton_Sub()
    {
        if (slider == null || selectCount == (int)slider.Min) return;
        selectCount--;
        // Only the count is set here; the label and the callback depend on the slider raising
        // OnValueChanged.
        slider.Value = selectCount;
    }

    private void OnButton_Add()
    {
        if (slider == null || selectCount == (int)slider.Max) return;
        selectCount++;
        slider.Value = selectCount;
    }
}
