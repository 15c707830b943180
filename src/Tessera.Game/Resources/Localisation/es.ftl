# Tessera — textos en español.

## Shared
duration-days-hours = {$d} d {$h} h
duration-hours-minutes = {$h} h {$m} min
duration-minutes-seconds = {$m} min {$s} s
button-ok = OK
button-yes = SÍ
button-no = NO
button-close = CERRAR
button-continue = CONTINUAR
button-later = LUEGO

## Game modes
mode-default = Clásico
mode-level = Niveles
mode-time = Tiempo
mode-bomb = Bomba
mode-rotate = Girar
mode-classic-hexa = Hex Clásico
mode-time-hexa = Hex Tiempo
mode-bomb-hexa = Hex Bomba
mode-rotate-hexa = Hex Girar

## Loading screen
loading-subtitle = PUZLE DE BLOQUES
loading = Cargando
loading-dialog = Cargando…
loading-version = v{$version}

## Statistics
stats-title = ESTADÍSTICAS
stats-played = PARTIDAS
stats-best = RÉCORD
stats-average = MEDIA
stats-last = ÚLTIMA
stats-lines = LÍNEAS
stats-combo = COMBO

## Pause dialog
pause-title = PAUSA
pause-sound-on = SONIDO SÍ
pause-sound-off = SONIDO NO
pause-vibrate-on = VIBRAR SÍ
pause-vibrate-off = VIBRAR NO
pause-shake-on = TEMBLOR SÍ
pause-shake-off = TEMBLOR NO
pause-resume = SEGUIR
pause-replay = REINICIAR
pause-home = MENÚ
pause-settings = AJUSTES
pause-ranking = RANKING
pause-privacy = PRIVACI­DAD
pause-replay-title = ¿REINICIAR?
pause-replay-message = ¿Empezar una partida nueva?
    Esta terminará aquí.
pause-leave-title = ¿SALIR DEL NIVEL?
pause-leave-message = Este nivel no se guarda:
    volverá a empezar
    desde su primer tablero.

## Notices and small dialogs
notice-title = AVISO
notice-ad-not-ready = Ahora no hay ningún anuncio listo.
    Inténtalo más tarde.
highscore-title = ¡NUEVO RÉCORD!
confirm-title = ¿SEGURO?
rating-title = ¿TE GUSTA TESSERA?
rating-message = Dínoslo con una valoración, ¡ayuda mucho!

## Level map
map-title = NIVELES
map-level = Nivel {$n}
map-season = TEMPORADA {$n}  ·  ACABA EN {$left}
map-season-named = TEMPORADA {$n}  ·  {$name}  ·  ACABA EN {$left}
map-season-default-name = Temporada {$n}
map-coming-soon = ¡La próxima temporada llega pronto!
map-season-complete = ¡Temporada completada!
    La siguiente empieza pronto.

## Level start, targets and result
map-play = JUGAR
level-failed = NIVEL FALLIDO
level-targets = OBJETIVOS
level-next = SIGUIENTE
level-try-again = REINTENTAR
level-to-map = AL MAPA
level-map = MAPA
level-play-again = OTRA VEZ
level-season-ended = La temporada de este nivel ha terminado.
level-number = NIVEL {$n}
level-plain = NIVEL
level-hard = Nivel difícil
level-score = PUNTOS
level-collect = CONSIGUE
level-tap-to-start = TOCA PARA EMPEZAR
level-complete = ¡NIVEL SUPERADO!
level-coins = +{$n}

## Leaderboard
board-title = MEJORES PUNTUACIONES
board-best = RÉCORD
board-no-score = aún sin puntos
board-place = {$place}.º

## Ads
ad-tag = ANUNCIO
ad-tag-rewarded = ANUNCIO CON PREMIO
ad-play = Juega a {$title}
ad-play-now = JUGAR YA
ad-reward-in = Premio en {$s} s
ad-reward-earned = ¡Premio ganado! Cierra el anuncio para recogerlo.
ad-find-levels = En el menú: NIVELES
ad-find-modes = En el menú: MODOS DE JUEGO
ad-pitch-default = Tres piezas. Tablero sin fin. Supera tu récord.
ad-pitch-classic-hexa = Líneas en tres direcciones sobre un panal.
ad-pitch-time = Contra el reloj. Atrapa relojes para ganar segundos.
ad-pitch-bomb = Quita la dinamita antes de que explote.
ad-pitch-rotate = Gira tus piezas para que encajen.
ad-pitch-time-hexa = El panal contra el reloj.
ad-pitch-bomb-hexa = Dinamita en tres direcciones.
ad-pitch-rotate-hexa = Gira las piezas hex de sexto en sexto.
ad-pitch-level = Niveles nuevos cada temporada. Consigue todos los objetivos.

## Continue offer
continue-title = ¿CONTINUAR?
continue-reason-stuck = ¡No quedan jugadas!
continue-reason-move-limit = ¡Se acabaron los movimientos!
continue-reason-bomb = ¡La dinamita explotó!
continue-reason-time = ¡Se acabó el tiempo!
continue-prompt = Mira un vídeo para seguir jugando
continue-play-on = SEGUIR
continue-no-thanks = NO, GRACIAS

## Game over
gameover-new-best = ¡NUEVO RÉCORD!
gameover-well-done = ¡BIEN HECHO!
gameover-reason-stuck = NO QUEDAN JUGADAS
gameover-reason-bomb = ¡BUM! LA DINAMITA EXPLOTÓ
gameover-reason-time = SE ACABÓ EL TIEMPO
gameover-reason-move-limit = SE ACABARON LOS MOVIMIENTOS
gameover-reason-complete = COMPLETADO
gameover-score = PUNTOS
gameover-best = RÉCORD
gameover-not-saved = RÉCORD AÚN SIN GUARDAR
gameover-not-kept = RÉCORD NO GUARDADO
gameover-play-again = JUGAR DE NUEVO
gameover-home = MENÚ
gameover-review = REPASAR
gameover-rate = VALORAR
gameover-share = COMPARTIR
gameover-ranking = RANKING

## Settings
# The language's own name, shown on the settings row while it is in use.
language-name = Español
settings-language = IDIOMA
settings-title = AJUSTES
settings-music = MÚSICA
settings-effects = EFECTOS
settings-fullscreen = PANTALLA COMPLETA
settings-mouse-lift = ELEVACIÓN
settings-colour-shapes = SÍMBOLOS DE COLOR
settings-fit-hint = PISTA DE ENCAJE
settings-text-size = TAMAÑO DE TEXTO
settings-reduced-motion = MENOS MOVIMIENTO
settings-high-contrast = ALTO CONTRASTE
settings-tips = CONSEJOS
settings-show-tips = VER CONSEJOS
settings-tips-reset = CONSEJOS ACTIVOS
settings-done = LISTO
settings-on = SÍ
settings-off = NO
settings-text-normal = NORMAL
settings-text-large = GRANDE
settings-text-larger = MÁS GRANDE
settings-lift-pointer = EN EL PUNTERO
settings-lift-half = ½ CASILLA
settings-lift-cells = { $n ->
    [one] {$n} CASILLA
   *[other] {$n} CASILLAS
}
settings-lift-cells-half = {$n}½ CASILLAS
