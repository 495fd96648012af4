"""The developer sandbox scene (outside the build list): kelvaro --scene dev/Sandbox"""
from sg import *


def build():
    objects = [
        obj("Main Camera", tag="MainCamera", pos=(0, 0, -10),
            comps=[comp("Camera", OrthographicSize=5, BackgroundColor="#9ccbf0"), comp("BodyDragger")]),
        obj("sky", pos=(0, 0.5, 10), scale=(0.95, 0.95, 1), comps=[sprite("sprites/background/sky.svg", "Background")]),
        obj("ground", pos=(0, -4.3, 0), layer="Ground",
            comps=[sprite("sprites/background/ground.svg", "Far", tiled=(30, 2.2)), comp("BoxCollider2D", Size=[30, 1.4], Offset=[0, 0])]),
        obj("wallL", pos=(-9.4, 0, 0), comps=[comp("BoxCollider2D", Size=[1, 20])]),
        obj("wallR", pos=(9.4, 0, 0), comps=[comp("BoxCollider2D", Size=[1, 20])]),
    ]
    for i in range(6):
        objects.append(obj(f"ball{i}", pos=(-6 + i * 1.3, 2 + (i % 3), 0), scale=1.1 + 0.15 * (i % 3),
                           comps=[sprite("sprites/parts/ball.svg", "Parts"), comp("Rigidbody2D", Mass=2, LinearDrag=0.2),
                                  comp("CircleCollider2D", Radius=0.455)]))
    for i in range(3):
        objects.append(obj(f"stone{i}", pos=(2 + i * 1.6, 3 + i, 0), rot=10 * i,
                           comps=[sprite("sprites/hazards/stone.svg", "Parts"), comp("Rigidbody2D", Mass=4),
                                  comp("BoxCollider2D", Size=[1.0, 0.75])]))
    objects.append(obj("snow", pos=(0, 6, 0), comps=[comp("ParticleSystem", Looping=True, PlayOnAwake=True, RateOverTime=25,
        StartLifetime=[5, 7], StartSpeed=[0.3, 0.8], StartSize=[0.08, 0.18], Direction=[0, -1], ShapeRadius=10, ShapeAngle=30,
        GravityModifier=0.02, MaxParticles=300, SimulationSpace="World", Sprite="sprites/background/snowflake.svg",
        SortingLayerName="Effects", FadeOut=True)]))
    objects.append(obj("chime", comps=[comp("AudioSource", Clip="sounds/fairy.wav", PlayOnAwake=False)]))
    objects.append(ui("Canvas", stretch(), comps=[comp("Canvas", SortingOrder=1), comp("CanvasScaler", ScaleMode="ScaleWithScreenWidth", ReferenceWidth=1280)], children=[
        ui("title", rect(anchor=(0.5, 1), pos=(0, -50), size=(900, 70)), comps=[text("Sandbox: drag the balls and stones", 44, "#ffffff", outline="#2b3a55", outline_width=3, bold=True)]),
        ui("chimeButton", rect(anchor=(0, 1), pos=(200, -150), size=(300, 90)), comps=[image("sprites/ui/button.svg"), comp("Button", OnClick=[call("chime", "Play")])], children=[
            ui("label", stretch(), comps=[text("Play a sound", 34, "#ffffff", bold=True)])]),
        ui("snowToggle", rect(anchor=(0, 1), pos=(200, -260), size=(300, 70)), comps=[comp("Toggle", IsOn=True, Graphic=ref("Canvas/snowToggle/box/check"), OnValueChanged=[call("snow", "SetActive")])], children=[
            ui("box", rect(anchor=(0, 0.5), pos=(35, 0), size=(64, 64)), comps=[image("sprites/ui/check_box.svg")], children=[
                ui("check", stretch(), comps=[image("sprites/ui/check_mark.svg", raycast=False)])]),
            ui("label", rect(anchor=(0, 0.5), pos=(190, 0), size=(220, 60)), comps=[text("Snow", 34, "#ffffff", align="MiddleLeft", outline="#2b3a55", outline_width=2)])]),
    ]))
    objects.append(obj("sparkles", pos=(6, 2, -1), comps=[comp("ParticleSystem", Looping=True, PlayOnAwake=True, RateOverTime=12,
        StartLifetime=1.2, StartSpeed=[1, 2.5], StartSize=[0.2, 0.4], StartColor="#ffe27a", ShapeAngle=360, MaxParticles=60,
        Sprite="sprites/fx/sparkle.svg", SortingLayerName="Effects", FadeOut=True, EndSizeMultiplier=0.2)]))
    write_scene("dev/Sandbox", objects)
