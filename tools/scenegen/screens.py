"""The screens around the levels: the main menu with the level chooser and its settings form, the
more-games scene, and the user interface every level shares (form canvas with the five forms, HUD).

One family of looks for every form: a dimmed backdrop, a frosted rounded panel, a white title with a
dark outline, large rounded buttons with an icon and a label (see content/sprites/README.md).
"""
import json
import os

from sg import *

INK = "#2b3a55"
WHITE = "#ffffff"
ICE = "#eaf6ff"
VEIL = "#1d2a45"

MUSIC = ["music/snowglobe_waltz.wav", "music/frost_pizzicato.wav"]


# ---- widgets -----------------------------------------------------------------------------------

def label(name, content, r, size=34, color=WHITE, align="MiddleCenter", bold=True, outline=INK, width=3):
    return ui(name, r, comps=[text(content, size, color, align, bold=bold, outline=outline, outline_width=width)])


def ink(name, content, r, size=34, align="MiddleCenter", color=INK):
    """Text standing on a frosted panel: dark ink, no outline."""
    return ui(name, r, comps=[text(content, size, color, align, bold=True)])


def button(name, caption, r, calls, face="button", icon=None, size=36, icon_size=72):
    """A large button: its face, an optional icon at the left, and a label (the face's centre is 4 px up)."""
    children = []
    if icon:
        children.append(ui("icon", rect(anchor=(0, 0.5), pos=(icon_size * 0.8, 4), size=(icon_size, icon_size)),
                           comps=[image(f"sprites/ui/icons/{icon}.svg", raycast=False)]))
    children.append(label("label", caption, rect(anchor=(0, 0), anchor_max=(1, 1), pos=(30 if icon else 0, 4),
                                                    size=(-60 if icon else -20, 0)), size=size, width=2))
    return ui(name, r, comps=[image(f"sprites/ui/{face}.svg"), comp("Button", OnClick=calls), comp("PressFeel")], children=children)


def round_button(name, icon, r, calls, extra=None, icon_size=76):
    children = [ui("icon", rect(pos=(0, 4), size=(icon_size, icon_size)), comps=[image(f"sprites/ui/icons/{icon}.svg", raycast=False)])]
    children += extra or []
    return ui(name, r, comps=[image("sprites/ui/button_round.svg"), comp("Button", OnClick=calls), comp("PressFeel")], children=children)


def dim():
    return ui("dim", stretch(), comps=[image("sprites/ui/dim.svg")])


def panel(size, pos=(0, 0), dark=False):
    """The frosted panel, drawn twice over itself so that what stands behind the form hardly shows through."""
    art = "sprites/ui/panel_dark.svg" if dark else "sprites/ui/panel.svg"
    return ui("panel", rect(pos=pos, size=size), comps=[image(art, raycast=False)],
              children=[ui("frost", stretch(), comps=[image(art, raycast=False)])])


def title(content, y, size=56):
    return label("title", content, rect(pos=(0, y), size=(760, 90)), size=size, width=4)


def form(name, component, children, fade=True, active=None):
    """A form object over the whole canvas; forms that fade carry a canvas group."""
    comps = [component] + ([comp("CanvasGroup", Alpha=1)] if fade else [])
    return ui(name, stretch(), comps=comps, children=children, active=active)


def fader():
    """The curtain between scenes: a veil over everything, on its own canvas, clear until a scene change."""
    return ui("SceneFader", stretch(), comps=[comp("Canvas", SortingOrder=100), comp("SceneFader")], children=[
        ui("veil", stretch(), comps=[image(None, color=VEIL), comp("CanvasGroup", Alpha=0)]),
    ])


# ---- settings form (the same in the menu and in the levels) ------------------------------------

def toggle(name, caption, r, on_sprite, off_sprite, box_size, base, group=None):
    box = ui("box", rect(anchor=(0, 0.5), pos=(box_size[0] / 2 + 10, 0), size=box_size),
             comps=[image(off_sprite)], children=[ui("check", stretch(), comps=[image(on_sprite, raycast=False)])])
    fields = {"IsOn": False, "Graphic": ref(f"{base}/{name}/box/check")}
    if group:
        fields["Group"] = ref(group)
    return ui(name, r, comps=[comp("Toggle", **fields), comp("PressFeel")], children=[
        box, ink("label", caption, rect(anchor=(0, 0.5), pos=(box_size[0] + 30 + 150, 0), size=(300, 60), pivot=(0.5, 0.5)),
                 size=34, align="MiddleLeft")])


def switch(name, caption, y, base):
    """An on/off row: the caption at the left and the switch at the right; a press anywhere on the row flips it."""
    box = ui("box", rect(anchor=(1, 0.5), pos=(-62, 0), size=(120, 64)), comps=[image("sprites/ui/toggle_off.svg")],
             children=[ui("check", stretch(), comps=[image("sprites/ui/toggle_on.svg", raycast=False)])])
    return ui(name, rect(pos=(0, y), size=(430, 72)),
              # a clear face over the whole row catches the presses on the caption too
              comps=[image(None, color="#ffffff00"), comp("Toggle", IsOn=False, Graphic=ref(f"{base}/{name}/box/check")), comp("PressFeel")],
              children=[box, ink("label", caption, rect(anchor=(0, 0.5), pos=(150, 0), size=(300, 60)), size=34, align="MiddleLeft")])


def settings_form(base, in_menu):
    """"settingsForm" with its "settingsPanel": "Difficulty/normal|easy"; "Other" with the switches "music", "sound",
    "useParticles" and "fullscreen"; "PlayButton" and "BackButton"."""
    me = f"{base}/settingsForm"
    sp = f"{me}/settingsPanel"
    diff = f"{sp}/Difficulty"
    other = f"{sp}/Other"
    return form("settingsForm", comp("SettingsForm", UsedInMainMenu=in_menu), fade=False, active=False if in_menu else None, children=[
        dim(),
        panel((920, 620), pos=(0, -10)),
        title("Settings", 245),
        ui("settingsPanel", rect(size=(920, 620)), comps=[comp("SettingsPanel")], children=[
            ink("difficultyLbl", "Difficulty", rect(pos=(-240, 150), size=(300, 60)), size=36, align="MiddleLeft"),
            ui("Difficulty", rect(pos=(-240, 45), size=(300, 150)), comps=[comp("ToggleGroup", AllowSwitchOff=False)], children=[
                toggle("easy", "Easy", rect(anchor=(0, 1), pos=(0, -32), size=(300, 64), pivot=(0, 0.5)),
                       "sprites/ui/radio_on.svg", "sprites/ui/radio_off.svg", (64, 64), diff, group=diff),
                toggle("normal", "Normal", rect(anchor=(0, 1), pos=(0, -100), size=(300, 64), pivot=(0, 0.5)),
                       "sprites/ui/radio_on.svg", "sprites/ui/radio_off.svg", (64, 64), diff, group=diff),
            ]),
            ui("Other", rect(pos=(195, 30), size=(430, 320)), children=[
                switch("music", "Music", 120, other),
                switch("sound", "Sounds", 40, other),
                switch("useParticles", "Snow and clouds", -40, other),
                switch("fullscreen", "Fullscreen", -120, other),
            ]),
            button("PlayButton", "Done", rect(pos=(0, -225), size=(340, 102)), [call(me, "Hide")], face="button_green", icon="play"),
            button("BackButton", "Back", rect(pos=(0, -225), size=(340, 102)), [call(me, "Hide")], icon="back"),
        ]),
    ])


# ---- main menu ---------------------------------------------------------------------------------

def sky(order=-10):
    """The sky picture and, behind it, its plain gradient tiled far to both sides: children of the camera,
    so the sky covers the view at any aspect (the picture alone ends at about 1.9:1)."""
    return [
        obj("skyFill", pos=(0, 0.5, 20), scale=(0.95, 0.95, 1),
            comps=[sprite("sprites/background/sky_fill.svg", "Background", order - 1, tiled=(80, 11))]),
        obj("sky", pos=(0, 0.5, 20), scale=(0.95, 0.95, 1), comps=[sprite("sprites/background/sky.svg", "Background", order)]),
    ]


def winter_backdrop(width=40, snow=True):
    """Sky, hills, a few pines and falling snow: the picture behind menus (levels build their own, wider)."""
    objs = [
        obj("Main Camera", tag="MainCamera", pos=(0, 0, -10), comps=[comp("Camera", OrthographicSize=5, BackgroundColor="#9ccbf0")],
            children=sky()),
        obj("hills_far", pos=(0, -1.6, 0), comps=[sprite("sprites/background/hills_far.svg", "Background", 0, tiled=(width, 5))]),
        obj("hills_near", pos=(0, -2.6, 0), comps=[sprite("sprites/background/hills_near.svg", "Far", 0, tiled=(width, 4.5))]),
        obj("pine1", pos=(-6.5, -2.2, 0), comps=[sprite("sprites/background/pine.svg", "Far", 2)]),
        obj("pine2", pos=(-7.6, -2.8, 0), comps=[sprite("sprites/background/pine_small.svg", "Far", 3)]),
        obj("pine3", pos=(7.2, -2.4, 0), comps=[sprite("sprites/background/pine.svg", "Far", 2)]),
        obj("ground", pos=(0, -4.3, 0), comps=[sprite("sprites/background/ground.svg", "Far", 5, tiled=(width, 2.2))]),
    ]
    if snow:
        objs.append(snowfall("snow", width))
    return objs


def snowfall(name, width, comps=None):
    return obj(name, pos=(0, 6, 0), comps=[comp("ParticleSystem", Looping=True, PlayOnAwake=True, RateOverTime=6 + width,
        StartLifetime=[5, 7], StartSpeed=[0.3, 0.8], StartSize=[0.08, 0.18], Direction=[0, -1], ShapeRadius=width / 2, ShapeAngle=30,
        GravityModifier=0.02, MaxParticles=600, SimulationSpace="World", Sprite="sprites/background/snowflake.svg",
        SortingLayerName="Effects", FadeOut=True)] + (comps or []))


def audio_service():
    """Music from content/music as a playlist and the one-shot source; the first child source is the music."""
    return obj("AudioService", comps=[comp("AudioService", MusicClips=MUSIC)], children=[
        obj("music", comps=[comp("AudioSource", PlayOnAwake=False, Loop=False, Volume=0.6)]),
        obj("sound", comps=[comp("AudioSource", PlayOnAwake=False)]),
    ])


def sound_switches(base, r):
    """The "SoundManager" panel: music and sound buttons, each with the "off" mark its switch shows."""
    me = f"{base}/SoundManager"
    off = lambda: [ui("off", rect(pos=(0, 4), size=(76, 76)), comps=[image("sprites/ui/icons/off.svg", raycast=False)])]
    return ui("SoundManager", r, comps=[comp("SoundManager")], children=[
        round_button("Music", "music", rect(anchor=(0, 0.5), pos=(60, 0), size=(110, 110)), [call(me, "SwitchMusic")], extra=off()),
        round_button("Sound", "sound", rect(anchor=(1, 0.5), pos=(-60, 0), size=(110, 110)), [call(me, "SwitchSound")], extra=off()),
    ])


def level_tile(me, i, r):
    """Level i's button: its number, three stars and the best time (filled in from the progress), a lock from level 2
    on, and the glow that marks the level to play next."""
    stars = [ui(f"star{k}", rect(pos=((k - 2) * 36, 0), size=(34, 34)), comps=[image("sprites/ui/icons/star_empty.svg", raycast=False)],
                children=[ui("on", stretch(), active=False, comps=[image("sprites/ui/icons/star.svg", raycast=False)])])
             for k in range(1, 4)]
    children = [
        ui("glow", rect(pos=(0, 0), size=(180, 180)), active=False,
           comps=[image("sprites/ui/tile_glow.svg", raycast=False), comp("Scaler", step=0.003, maxFlipFlopChange=0.06)]),
        label("number", str(i), rect(pos=(0, 30), size=(120, 70)), size=56, width=3),
        ui("stars", rect(pos=(0, -12), size=(120, 36)), children=stars),
        ink("best", "", rect(pos=(0, -44), size=(130, 30)), size=22, color="#4a6288"),
    ]
    if i >= 2:
        children.append(ui("lock", rect(pos=(0, -22), size=(66, 66)), comps=[image("sprites/ui/icons/lock.svg", raycast=False)]))
    return ui(f"l{i}", r, comps=[image("sprites/ui/button_level.svg"), comp("Button", OnClick=[call(me, "LevelChosen")]), comp("PressFeel")],
              children=children)


def level_chooser(base):
    me = f"{base}/LevelChooser"
    buttons = []
    for i in range(1, 10):
        row, col = (i - 1) // 3, (i - 1) % 3
        buttons.append(level_tile(me, i, rect(pos=((col - 1) * 165, 150 - row * 150), size=(140, 140))))
    return form("LevelChooser", comp("LevelChooser", menu=ref(base)), fade=False, children=[
        dim(),
        panel((640, 640), pos=(0, -10)),
        title("Choose a level", 265, 50),
        ui("levels", rect(pos=(0, -30), size=(500, 460)), children=buttons),
        round_button("backBtn", "back", rect(anchor=(0.5, 0.5), pos=(-280, 270), size=(100, 100)), [call(me, "GotoMainMenu")]),
    ])


def quit_form(base):
    """The question the back key asks in the bare menu."""
    me = f"{base}/quitForm"
    return form("quitForm", comp("QuitForm"), active=False, children=[
        dim(),
        panel((620, 420), pos=(0, -10)),
        title("Quit the game?", 130, 52),
        ink("message", "Your snowmen will wait for you.", rect(pos=(0, 35), size=(560, 60)), size=32),
        button("stayBtn", "Stay", rect(pos=(-140, -100), size=(260, 104)), [call(me, "Stay")], face="button_green", icon="back"),
        button("quitBtn", "Quit", rect(pos=(140, -100), size=(260, 104)), [call(me, "Quit")], face="button_orange", icon="close"),
    ])


def achievements_form(base, count=5):
    """The achievements screen: a row per achievement (its trophy, name, task and a mark), filled in when it opens."""
    me = f"{base}/achievementsForm"
    rows = []
    for i in range(1, count + 1):
        rows.append(ui(f"a{i}", rect(pos=(0, 160 - (i - 1) * 80), size=(640, 74)), children=[
            ui("icon", rect(anchor=(0, 0.5), pos=(40, 0), size=(64, 64)), comps=[image("sprites/ui/icons/trophy.svg", raycast=False)]),
            ink("title", "", rect(anchor=(0, 0.5), pos=(300, 14), size=(400, 40)), size=32, align="MiddleLeft"),
            ink("task", "", rect(anchor=(0, 0.5), pos=(300, -18), size=(400, 30)), size=22, align="MiddleLeft", color="#4a6288"),
            ui("reached", rect(anchor=(1, 0.5), pos=(-36, 0), size=(56, 56)), active=False,
               comps=[image("sprites/ui/icons/star.svg", raycast=False)]),
            ui("notYet", rect(anchor=(1, 0.5), pos=(-36, 0), size=(50, 50)), comps=[image("sprites/ui/icons/lock.svg", raycast=False, color="#aebbd0")]),
        ]))
    return form("achievementsForm", comp("AchievementsForm"), active=False, children=[
        dim(),
        panel((720, 640), pos=(0, -10)),
        title("Achievements", 265, 52),
        ink("count", "", rect(pos=(0, 212), size=(500, 40)), size=26, color="#4a6288"),
        ui("list", rect(pos=(0, -55), size=(640, 420)), children=rows),
        round_button("backBtn", "back", rect(pos=(-320, 275), size=(100, 100)), [call(me, "Hide")]),
    ])


def main_menu(app_name):
    base = "Canvas"
    # two rows of two, so that the title still fits above them when a wide screen enlarges it 1.6 times
    menu_buttons = [
        ("newGameBtn", "New game", "play", "button_green", [call(base, "OnNewGame")], (-200, 55)),
        ("continueBtn", "Continue", "next", "button", [call(base, "OnContinueGame")], (200, 55)),
        ("chooseLevelBtn", "Choose level", "snowman", "button", [call(base, "OnChooseLevel")], (-200, -55)),
        ("settingsBtn", "Settings", "settings", "button_orange", [call(f"{base}/settingsForm", "Show")], (200, -55)),
    ]
    column = [button(n, cap, rect(pos=xy, size=(380, 100)), calls, face=face, icon=icon)
              for n, cap, icon, face, calls, xy in menu_buttons]
    corner = [
        round_button("rateBtn", "rate", rect(anchor=(0, 0), pos=(80, 80), size=(110, 110)), [call(base, "OnRateMe")]),
        round_button("moreGamesBtn", "more", rect(anchor=(0, 0), pos=(205, 80), size=(110, 110)), [call(base, "OnMoreGames")]),
        round_button("achievementsBtn", "trophy", rect(anchor=(0, 0), pos=(330, 80), size=(110, 110)), [call(base, "ShowAchievementsUI")]),
    ]
    canvas = ui(base, stretch(), comps=[comp("Canvas", SortingOrder=1), comp("CanvasScaler", ScaleMode="ConstantPixelSize"),
                                        comp("MainMenu", AppName=app_name, SlideMeAppName=app_name.capitalize())], children=[
        # scaled about its top edge (by the menu on wide screens)
        # the snowman stands right of the name: the sky's sun is at the upper left, where a wide screen's
        # enlarged title would otherwise cover it
        ui("title", rect(anchor=(0.5, 1), pos=(0, -10), size=(700, 190), pivot=(0.5, 1)), children=[
            ui("picture", rect(pos=(300, -8), size=(130, 156)), comps=[image("sprites/ui/title_snowman.svg", raycast=False)]),
            label("name", "Kelvaro", rect(pos=(15, 20), size=(520, 130)), size=110, width=6),
            label("tagline", "build snowmen against the clock", rect(pos=(0, -65), size=(520, 50)), size=30, width=2),
        ]),
        ui("buttons", rect(pos=(0, -95), size=(800, 230)), children=column),
        *corner,
        sound_switches(base, rect(anchor=(1, 0), pos=(-150, 80), size=(250, 110))),
        label("loadingTxt", "Loading...", rect(anchor=(0.5, 0), pos=(0, 40), size=(400, 60)), size=40, width=3),
        # the menu writes the program's version here (from the build); a bug report quotes it
        label("versionLbl", "", rect(anchor=(1, 1), pos=(-16, -12), size=(260, 36), pivot=(1, 1)), size=22, align="MiddleRight", bold=False, width=2),
        level_chooser(base),
        settings_form(base, in_menu=True),
        achievements_form(base),
        quit_form(base),
    ])
    return winter_backdrop() + [audio_service(), canvas, fader(), ads()]


# ---- more games --------------------------------------------------------------------------------

def more_games(others):
    base = "Canvas"
    buttons = []
    for k, g in enumerate(others):
        b = button(f"game{k + 1}", g["title"], rect(pos=(0, 280 - k * 200), size=(800, 170)), [], face="button", icon="snowman", size=64, icon_size=130)
        b["components"].append(comp("OtherGameButton", GameName=g["id"]))
        buttons.append(b)
    # the panel hugs the buttons with the same margin above and below them, whatever their number
    top, bottom = -100 + 280 + 85, -100 + 280 - (len(others) - 1) * 200 - 85
    margin = 70
    canvas = ui(base, stretch(), comps=[comp("Canvas", SortingOrder=1), comp("CanvasScaler", ScaleMode="ConstantPixelSize"),
                                        comp("MoreGamesCanvas")], children=[
        panel((1000, top - bottom + 2 * margin), pos=(0, (top + bottom) / 2)),
        label("title", "More games", rect(anchor=(0.5, 1), pos=(0, -110), size=(1000, 140)), size=100, width=6),
        ui("games", rect(pos=(0, -100), size=(900, 700)), children=buttons),
        round_button("backBtn", "back", rect(anchor=(0, 1), pos=(130, -130), size=(160, 160)), [call(base, "OnBack")], icon_size=112),
    ])
    return winter_backdrop() + [audio_service(), canvas, fader()]


# ---- adverts ---------------------------------------------------------------------------------------

BANNER_HEIGHT = 30   # HUD units: the strip ends above the HUD's clock text, level number and pause icon


def ads():
    """"Ads": the advertising controller (its developers' panel off; --dev shows it) and the stand-in network's look:
    "bannerCanvas/banner", a slim strip along the top edge scaled like the HUD, and "interstitialCanvas/card", a card
    for one of the maker's other games over the whole window, closed by its button or Escape."""
    me = "Ads"
    banner = ui("banner", rect(anchor=(0, 1), anchor_max=(1, 1), pos=(0, -BANNER_HEIGHT / 2), size=(0, BANNER_HEIGHT)), active=False,
                comps=[image("sprites/ui/ad_strip.svg", color="#9b30ff"), comp("Button", OnClick=[call(me, "OnBannerClicked")])],
                children=[
                    ui("badge", rect(anchor=(0, 0.5), pos=(36, 0), size=(44, 24)), comps=[image("sprites/ui/ad_badge.svg", raycast=False)],
                       children=[ink("label", "Ad", stretch(), size=15)]),
                    label("title", "", rect(anchor=(0, 0.5), pos=(72, 0), size=(330, BANNER_HEIGHT), pivot=(0, 0.5)), size=20, width=2, align="MiddleLeft"),
                    label("line", "a new game from the makers of Kelvaro", rect(anchor=(0, 0.5), pos=(400, 0), size=(460, BANNER_HEIGHT), pivot=(0, 0.5)),
                          size=16, color="#f3e6ff", width=1.5, align="MiddleLeft", bold=False),
                    label("open", "Open in the store", rect(anchor=(1, 0.5), pos=(-18, 0), size=(220, BANNER_HEIGHT), pivot=(1, 0.5)),
                          size=16, width=1.5, align="MiddleRight"),
                ])
    close = round_button("closeBtn", "close", rect(pos=(370, 262), size=(84, 84)), [call(me, "OnCardClosed")], icon_size=56)
    next(c for c in close["components"] if c["type"] == "Button")["Key"] = "Escape"
    card = ui("card", stretch(), active=False, children=[
        # two layers of the dim: the game behind is hardly seen, and no press reaches it
        dim(), ui("dim2", stretch(), comps=[image("sprites/ui/dim.svg")]),
        panel((820, 600)),
        ui("badge", rect(pos=(-358, 262), size=(72, 40)), comps=[image("sprites/ui/ad_badge.svg", raycast=False)],
           children=[ink("label", "Ad", stretch(), size=22)]),
        ui("cover", rect(pos=(0, 60), size=(640, 320)), comps=[image("sprites/ui/ad_cover.svg", raycast=False)]),
        label("title", "", rect(pos=(0, 150), size=(620, 100)), size=64, width=5),
        ink("maker", "A new game from the makers of Kelvaro", rect(pos=(0, -140), size=(700, 50)), size=30),
        button("getBtn", "Get it free", rect(pos=(0, -228), size=(400, 100)), [call(me, "OnCardClicked")], face="button_green", icon="play"),
        close,
    ])
    return obj(me, comps=[comp("AdvertisingController", ShowGUI=False), comp("AdCanvas")], children=[
        ui("bannerCanvas", stretch(), comps=[comp("Canvas", SortingOrder=40),
                                            comp("CanvasScaler", ScaleMode="ScaleWithScreenWidth", ReferenceWidth=1200)], children=[banner]),
        ui("interstitialCanvas", stretch(), comps=[comp("Canvas", SortingOrder=50), comp("CanvasScaler", ScaleMode="ConstantPixelSize")],
           children=[card]),
    ])


# ---- the user interface of every level -----------------------------------------------------------

def pause_form(base):
    me = f"{base}/pauseForm"
    rows = [
        ("resumeBtn", "Resume", "play", "button_green", "Hide"),
        ("reloadBtn", "Restart", "reload", "button", "Reload"),
        ("settingsBtn", "Settings", "settings", "button_orange", "Settings"),
        ("mainMenuBtn", "Main menu", "home", "button", "MainMenu"),
    ]
    buttons = [button(n, cap, rect(pos=(0, 120 - k * 118), size=(420, 108)), [call(me, m)], face=face, icon=icon)
               for k, (n, cap, icon, face, m) in enumerate(rows)]
    return form("pauseForm", comp("PauseForm"), children=[
        dim(),
        panel((640, 700), pos=(0, -20)),
        title("Paused", 255),
        *buttons,
        # Three presses on the panel's top-right corner finish the level (for testers).
        ui("nextLevelInvisibleBtn", rect(pos=(270, 280), size=(90, 90)),
           comps=[image("sprites/ui/dim.svg", color="#ffffff00"), comp("Button", OnClick=[call(me, "OnPlayNextLevelInvisible")])]),
    ])


def game_over_form(base):
    me = f"{base}/gameOverForm"
    return form("gameOverForm", comp("GameOverForm"), children=[
        dim(),
        panel((640, 600), pos=(0, -20)),
        title("Time is up!", 190),
        ui("icon", rect(pos=(0, 60), size=(130, 130)), comps=[image("sprites/ui/icons/clock.svg", raycast=False)]),
        ink("message", "The snowmen are not finished.", rect(pos=(0, -40), size=(580, 60)), size=32),
        button("reloadBtn", "Try again", rect(pos=(0, -125), size=(420, 104)), [call(me, "Reload")], face="button_green", icon="reload"),
        button("mainMenuBtn", "Main menu", rect(pos=(0, -237), size=(420, 104)), [call(me, "MainMenu")], icon="home"),
    ])


def burst(name, r, color="#ffe27a", rate=0, looping=False, play=False):
    return ui(name, r, comps=[comp("ParticleSystem", Looping=looping, PlayOnAwake=play, RateOverTime=rate, StartLifetime=[0.6, 1.1],
        StartSpeed=[120, 320], StartSize=[26, 48], StartColor=color, ShapeAngle=360, MaxParticles=80, SimulationSpace="Local",
        Sprite="sprites/fx/star.svg", FadeOut=True, EndSizeMultiplier=0.3, RotationSpeed=[-180, 180])])


def level_finished_form(base):
    me = f"{base}/levelFinishedForm"
    stars = [ui(f"star{i}", rect(pos=((i - 2) * 110, 150 + (12 if i == 2 else 0)), size=(110, 110)),
                comps=[image("sprites/ui/icons/star.svg", raycast=False)]) for i in range(1, 4)]

    def value(name, y):
        return ui(name, rect(pos=(150, y), size=(260, 70)), comps=[text("", 48, INK, "MiddleLeft", bold=True)],
                  children=[ui("center", rect(anchor=(0, 0.5), pos=(50, 0), size=(10, 10)))])

    finished = form("levelFinishedForm", comp("LevelFinishedForm"), children=[
        dim(),
        ui("particlesPlaceHolder", stretch(), children=[
            burst("PS1", rect(pos=(-380, 0), size=(10, 10)), color="#bfe6ff", rate=8, looping=True, play=True),
            burst("PS2", rect(pos=(380, 0), size=(10, 10)), color="#bfe6ff", rate=8, looping=True, play=True),
            ui("centerPS1", rect(pos=(-300, 140), size=(10, 10))),
            ui("centerPS2", rect(pos=(300, 140), size=(10, 10))),
        ]),
        panel((680, 640), pos=(0, -10)),
        # drawn over the panel but under every text: the stars burst behind the numbers, never over them
        burst("ParticleStars", rect(size=(10, 10))),
        title("Level finished!", 240),
        *stars,
        ink("timeLbl", "Time", rect(pos=(-150, 40), size=(260, 70)), size=40, align="MiddleRight", color="#4a6288"),
        value("TimeSpendValue", 40),
        ink("killsLbl", "Creatures", rect(pos=(-150, -40), size=(260, 70)), size=40, align="MiddleRight", color="#4a6288"),
        value("KilledEnemiesValue", -40),
        label("bestTime", "New best time!", rect(pos=(0, -115), size=(500, 60)), size=38, color="#ffe27a", width=3),
        button("nextBtn", "Next", rect(pos=(90, -225), size=(300, 108)), [call(me, "PlayNextLevel")], face="button_green", icon="next"),
        round_button("reloadBtn", "reload", rect(pos=(-170, -225), size=(108, 108)), [call(me, "Reload")]),
    ])
    # the stars come in one by one each time the form shows
    finished["components"].append(comp("StarsReveal", stars=["star1", "star2", "star3"]))
    return finished


def game_finished_form(base):
    """After the last level: what the whole game added up to ("totals", filled in when it shows) and the credits."""
    me = f"{base}/gameFinishedForm"

    def total(key, caption, y):
        return [ink(key + "Lbl", caption, rect(pos=(-158, y), size=(280, 50)), size=32, align="MiddleRight", color="#4a6288"),
                ink(key + "Value", "", rect(pos=(148, y), size=(260, 50)), size=36, align="MiddleLeft")]

    return form("gameFinishedForm", comp("GameFinishedFrom"), fade=False, children=[
        dim(),
        panel((700, 660), pos=(0, -10)),
        title("You did it!", 250),
        ui("icon", rect(pos=(0, 150), size=(120, 120)), comps=[image("sprites/ui/icons/trophy.svg", raycast=False, color="#ffd13d")]),
        ink("Text", "Every snowman in every level is built.", rect(pos=(0, 60), size=(640, 56)), size=32),
        ui("totals", rect(pos=(0, -40), size=(600, 150)), children=[
            *total("levels", "Levels", 50), *total("time", "Best times", 0), *total("creatures", "Creatures", -50)]),
        ink("credits", "Kelvaro, a winter game by Orvane. Thanks for playing!", rect(pos=(0, -150), size=(640, 44)), size=24,
            color="#6a7fa3"),
        button("mainMenuBtn", "Main menu", rect(pos=(0, -245), size=(420, 108)), [call(me, "MainMenu")], face="button_green", icon="home"),
    ])


def level_ui():
    """The "Forms" canvas with the registry and its five forms, the HUD canvas and the scene fader."""
    base = "Forms"
    forms = ui(base, stretch(), comps=[comp("Canvas", SortingOrder=10), comp("CanvasScaler", ScaleMode="ConstantPixelSize"), comp("Forms")], children=[
        pause_form(base),
        game_over_form(base),
        level_finished_form(base),
        game_finished_form(base),
        settings_form(base, in_menu=False),
    ])
    hud = ui("HUD", stretch(), comps=[comp("Canvas", SortingOrder=5), comp("CanvasScaler", ScaleMode="ScaleWithScreenWidth", ReferenceWidth=1200),
                                      comp("HUD")], children=[
        ui("levelPlate", rect(anchor=(0, 1), pos=(105, -60), size=(150, 84)), comps=[image("sprites/ui/panel.svg", raycast=False)], children=[
            label("levelLbl", "Level", rect(pos=(0, 22), size=(140, 34)), size=24, color=INK, outline=ICE, width=0, bold=True)]),
        ui("levelNameLbl", rect(anchor=(0, 1), pos=(105, -75), size=(140, 54)), comps=[text("1", 44, "#d8324a", bold=True, outline=WHITE, outline_width=3)]),
        ui("clockIcon", rect(anchor=(0.5, 1), pos=(-205, -50), size=(62, 62)), comps=[image("sprites/ui/icons/clock.svg", raycast=False)]),
        # pivot at its left edge: the swell of the last seconds grows away from the clock icon
        ui("timeLbl", rect(anchor=(0.5, 1), pos=(-170, -50), size=(420, 60), pivot=(0, 0.5)),
           comps=[text("Time Left: 0.00 s", 38, WHITE, "MiddleLeft", bold=True, outline=INK, outline_width=3, tabular=True),
                  comp("ClockWarning")]),
        ui("doneBar", rect(anchor=(0.5, 1), pos=(0, -108), size=(420, 28)), comps=[image("sprites/ui/bar_bg.svg", raycast=False)], children=[
            # Drawn over the whole bar and scaled from its left edge, so scale 1 fills it exactly.
            ui("doneBarFill", rect(anchor=(0, 0.5), pos=(0, 0), size=(420, 28), pivot=(0, 0.5)),
               comps=[image("sprites/ui/bar_fill.svg", raycast=False), comp("HealthBar")]),
        ]),
        # finished snowmen of the level, beside the bar
        ui("snowmenIcon", rect(anchor=(0.5, 1), pos=(240, -106), size=(44, 44)), comps=[image("sprites/ui/icons/snowman.svg", raycast=False)]),
        ui("snowmenDoneLbl", rect(anchor=(0.5, 1), pos=(268, -108), size=(120, 44), pivot=(0, 0.5)),
           comps=[text("0/1", 30, WHITE, "MiddleLeft", bold=True, outline=INK, outline_width=3, tabular=True), comp("SnowmenDone")]),
        round_button("pauseBtn", "pause", rect(anchor=(1, 1), pos=(-70, -65), size=(100, 100)), [call("HUD", "OnPause")]),
    ])
    return [forms, hud, fader()]


def build():
    with open(PROJECT, encoding="utf-8") as f:
        project = json.load(f)
    config = project.get("config", {})
    app_name = config.get("appName", "kelvaro")
    others = []
    for i in range(1, 10):
        gid, title_ = config.get(f"moreGames.{i}.id"), config.get(f"moreGames.{i}.title")
        if gid and title_:
            others.append({"id": gid, "title": title_})
    write_scene("MainMenu", main_menu(app_name))
    write_scene("MoreGames", more_games(others))
