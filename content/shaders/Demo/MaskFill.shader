// The character mask's override material: every drawn pixel gets _MaskColor, or plain white while
// "_MASK_ALL" is on (the mask feature switches it off before it draws).
shader "Demo/MaskFill"
keywords _MASK_ALL
property _MaskColor color 1 1 1 1

pass "Mask"
  vertex
void main()
{
    gl_Position = _WorldToClip * (_ObjectToWorld * vec4(in_Position, 1.0));
}
  end
  fragment
uniform vec4 _MaskColor;
void main()
{
#ifdef _MASK_ALL
    out_Color = vec4(1.0);
#else
    out_Color = _MaskColor;
#endif
}
  end
